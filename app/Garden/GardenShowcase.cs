using Brewnix.App.TopUIEvents;
using Brewnix.GameboardEvent;
using Brewnix.Gameboard;
using Brewnix.State;
using Engine.Async;
using Engine.Core;
using Quorvanta.Firebase.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.App.Garden;

/// <summary>
/// The garden event as a player meets it, on the shipped seed and this machine's clock (through the loopback time
/// server): a level-10 player with the week's garden running enters the garden board, two track levels in with a
/// few blossoms toward the third. <c>--scene garden</c> shows the board (orders, track button, countdown) after
/// about 200 frames; <c>--scene garden-track</c> opens the track popup, <c>--scene garden-levelup</c> the level-up popup.
/// </summary>
internal static class GardenShowcase
{
    public const string BoardName = "garden";
    public const string TrackName = "garden-track";
    public const string LevelUpName = "garden-levelup";

    public static void Start(string name) =>
        BoardShowcase.Start<GardenShowcaseDriver>("GardenShowcase", state =>
        {
            state.userState!.level = 10;
            state.userState.lastRewardedLevel = 10;
            state.userState.coins = 820;
            state.userState.gems = 46;
            state.userState.energy = 92;
            state.userState.zestcoin = 260;
        }, d => d._mode = name);
}

/// <summary>Enters the garden once its event runs, then sets the track up and opens the screen the showcase names.</summary>
internal sealed class GardenShowcaseDriver : SceneBehaviour
{
    public string _mode = GardenShowcase.BoardName;

    private bool _entering;
    private int _boardFrame = -1;

    protected override void Start()
    {
        _ = FirebaseResolver.CheckAndFixFirebaseDependencies();
        _ = FirebaseResolver.TryResolveToSignedInUserAsync();
    }

    protected override void Update()
    {
        var garden = GardenGE_GameboardEventController.Find();
        if (garden?.CurrentEventConfiguration == null || garden.CurrentEventState is not { } record) return;
        if (!_entering && LevelDescriptionControllerScript.Instance is { IsInitialized: true })
        {
            _entering = true;
            record.hasShownInfo = true;
            record.eventRewardTrackState!.currentLevel = 2;
            record.eventRewardTrackState.currentPoints = 6;
            record.eventRewardTrackState.claimedFree = [0];
            garden.GoToGameboardScene().Forget();
            return;
        }
        if (LevelDescriptionControllerScript.Instance is not GardenGE_LevelControllerScript { IsInitialized: true }) return;
        if (_boardFrame < 0)
        {
            _boardFrame = GameTime.FrameCount;
            BoardShowcase.DropServingPopup();
            BoardShowcase.SkipLaunchPopups();
        }
        var since = GameTime.FrameCount - _boardFrame;
        if (since != 20) return;
        if (_mode == GardenShowcase.TrackName && EventRewardTrackPopup.Instance is { } track)
            PopupManagerController.Instance?.ShowPopupIfNotEnqueued(track, true);
        if (_mode == GardenShowcase.LevelUpName && EventRewardLevelUpPopupController.Instance is { } levelUp)
        {
            record.eventRewardTrackState!.claimedFree = [0];
            PopupManagerController.Instance?.ShowPopupIfNotEnqueued(levelUp, false);
        }
    }
}
