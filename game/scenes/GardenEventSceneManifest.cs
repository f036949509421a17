using Brewnix.Economy;
using Brewnix.Gameboard;
using Brewnix.GameboardEvent;
using Brewnix.State;
using Engine.Core;
using Quorvanta.UI.Runtime;

namespace Brewnix.Scenes;

/// <summary>
/// "GardenEventScene", the garden event's board: the garden backdrop, the persistent, game-scene and board-scene
/// services with the garden's own (its top bar, orders line, gifts, bar, track screens), then the board of the garden
/// layout with the running event's unblock layout, bound to the event's record.
/// </summary>
public static class GardenEventSceneManifest
{
    public const string SceneName = GardenGE_GameboardEventController.SceneName;

    /// <summary>The board's screen canvas (top bar, orders line, bar).</summary>
    public const string ScreenCanvasName = "GardenCanvas";

    public const string LayoutPath = "config/boards/garden.json";

    private static Func<GameboardLayoutAsset>? _layout;
    private static BoardBuilder.Built? _lastBuilt;

    static GardenEventSceneManifest() => StaticState.OnReset(() =>
    {
        _layout = null;
        _lastBuilt = null;
    });

    /// <summary>Where the board's layout comes from: the shipped garden layout unless a test or tool puts another here.</summary>
    public static Func<GameboardLayoutAsset> Layout
    {
        get => _layout ?? (() => GameboardLayoutAsset.Load(LayoutPath));
        set => _layout = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The board of the last build of this scene, for tests and tools.</summary>
    public static BoardBuilder.Built? LastBuilt => _lastBuilt;

    public static void Install(GameComposition game) => game.DefineScene(SceneName, isBoardScene: true,
        backdrop: m => m.AddStep("Backdrop", () => BoardBuilder.BuildBackdrop(GardenLooks.Wall, GardenLooks.WallStripe)),
        content: m => m
            .AddStep("Board", () => _lastBuilt = GardenEventInstaller.BuildBoard(Layout()))
            .Requires<LevelDescriptionControllerScript>()
            .Requires<EventRewardsTrackButtonController>()
            .Requires<EventRewardTrackPopup>()
            .Requires<EventRewardLevelUpPopupController>()
            .Requires<BalanceControllerScript>()
            .Requires<PopupManagerController>()
            .Requires<SaveManager>());
}
