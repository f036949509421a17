using Brewnix.Economy;
using Brewnix.Gameboard;
using Brewnix.State;
using Engine.Core;
using Quorvanta.UI.Runtime;

namespace Brewnix.Scenes;

/// <summary>
/// "MainScene", the main board: the board backdrop, the persistent, game-scene and board-scene services
/// with the main board's own (the top bar, the level-up popup), then the board of the main layout.
/// </summary>
public static class MainSceneManifest
{
    public const string SceneName = "MainScene";

    /// <summary>The board's screen canvas (top bar, orders line, gift button).</summary>
    public const string ScreenCanvasName = "MainCanvas";

    private static Func<GameboardLayoutAsset>? _layout;
    private static BoardBuilder.Built? _lastBuilt;

    static MainSceneManifest() => StaticState.OnReset(() =>
    {
        _layout = null;
        _lastBuilt = null;
    });

    /// <summary>Where the board's layout comes from: the shipped main layout unless a test or tool puts another here.</summary>
    public static Func<GameboardLayoutAsset> Layout
    {
        get => _layout ?? (() => GameboardLayoutAsset.Load());
        set => _layout = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The board of the last build of this scene, for tests and tools.</summary>
    public static BoardBuilder.Built? LastBuilt => _lastBuilt;

    public static void Install(GameComposition game) => game.DefineScene(SceneName, isBoardScene: true,
        backdrop: m => m.AddStep("Backdrop", () => BoardBuilder.BuildBackdrop()),
        content: m => m
            .AddStep("Board", () => _lastBuilt = BoardBuilder.BuildBoard<LevelDescriptionControllerScript>(Layout()))
            .Requires<LevelDescriptionControllerScript>()
            .Requires<BalanceControllerScript>()
            .Requires<PopupManagerController>()
            .Requires<SaveManager>());
}
