using Brewnix.Gameboard;
using Brewnix.Gifts;
using Brewnix.Shell;
using Brewnix.Shop;
using Engine.Async;
using Engine.Core;
using Engine.UI;
using Quorvanta.Features.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.GameboardEvent;

/// <summary>
/// Announces the running board event away from its board (an app-launch popup): the time left and the grand prize,
/// a play button to the event board and a close button that lets the event's offer show.
/// </summary>
public abstract class GameboardEventInfoPopupController : PopupControllerBase
{
    public SceneObject? _content;
    public Label? _timeLeftTxt;
    public SceneObject? _rewardParent;
    public Prefab? _rewardPrefab;

    private readonly FadingPopupContent _fade = new();

    public static GameboardEventInfoPopupController? Instance => SingleInstance<GameboardEventInfoPopupController>.Instance;

    public abstract GameboardEventController? _GameboardEventController { get; }

    protected override void Awake() => SingleInstance<GameboardEventInfoPopupController>.TryClaim(this);

    protected override void OnDestroy() => SingleInstance<GameboardEventInfoPopupController>.Release(this);

    /// <summary>An event runs and the open board is not the event's own.</summary>
    public override bool CanShowPopup()
    {
        var controller = _GameboardEventController;
        if (controller?.CurrentEventConfiguration == null) return false;
        var eventBoard = controller.CurrentEventState?.gameboard;
        var open = LevelDescriptionControllerScript.Instance?.GameboardState;
        return open == null || !ReferenceEquals(open, eventBoard);
    }

    // Also while the event's controller is still starting: the pass then awaits it (below) and asks again, so the popup of a
    // window that the cloud confirms only after the board is up is not left out of the pass.
    public override bool ShouldShowOnAppLaunch() => CanShowPopup() || _GameboardEventController is { IsFeatureUnlocked: true, IsStartingUp: true };

    /// <summary>Seconds the app-launch pass waits at most for the event controller to finish starting up.</summary>
    public float _awaitEventStartUpSeconds = 8f;

    /// <summary>
    /// In the app-launch pass, waits (at most <see cref="_awaitEventStartUpSeconds"/>) until the event controller of
    /// an unlocked player has started up, so a window that resumes at launch is known before the pass asks.
    /// </summary>
    public override async Task AwaitUntilPopupIsReadyToOpen()
    {
        var until = GameTime.UnscaledTime + _awaitEventStartUpSeconds;
        try
        {
            await Frames.WaitUntil(() => GameTime.UnscaledTime >= until || _GameboardEventController is not { IsFeatureUnlocked: true } controller
                                         || controller.Availability is not (FeatureAvailability.Pending or FeatureAvailability.RequiresInitialization),
                DestroyCancellationToken);
        }
        catch (OperationCanceledException)
        {
            // The popup went away with its scene.
        }
    }

    public override void ShowPopup()
    {
        UpdateRemainingTime(GardenEventTimeLeft.Now);
        DisplayRewards();
        _fade.Show(_content);
    }

    public override void ClosePopup()
    {
        if (_fade.IsHiding) return;
        _fade.Hide(_content, () => PopupManagerController.Instance?.CloseCurrentPopup(this));
    }

    public void DisplayRewards()
    {
        if (_rewardParent == null) return;
        SceneObjectUtils.RemoveAllChildren(_rewardParent.Transform);
        var rewards = _GameboardEventController?.CurrentEventConfiguration?.EventData.Rewards;
        if (rewards is not { Count: > 0 } || rewards[^1] is not { } grand || _rewardPrefab == null) return;
        var ids = grand.ItemIds ?? [];
        var quantities = grand.Quantities ?? [];
        for (var k = 0; k < ids.Count && k < quantities.Count; k++)
            SceneObject.Instantiate<BrewnixOpenGiftRewardItem>(_rewardPrefab, _rewardParent).Initialize(ids[k] ?? "", quantities[k], false);
    }

    public void PlayNowBtnClicked()
    {
        if (_GameboardEventController is { CurrentEventConfiguration: not null } controller) controller.GoToGameboardScene().Forget();
        ClosePopup();
    }

    public void CloseBtnClicked()
    {
        var offers = PersonalOffersManager.Instance;
        offers?.UpdateActiveEventOffer();
        offers?.TryShowGardenEventPersonalOffer();
        ClosePopup();
    }

    public void UpdateRemainingTime(DateTimeOffset now)
    {
        if (_timeLeftTxt == null || _GameboardEventController?.CurrentEventSchedule is not { } window) return;
        _timeLeftTxt.Text = GardenEventTimeLeft.Text(window, now);
    }

    protected override Task InternalUpdate()
    {
        if (_content is not { ActiveSelf: true }) return Task.CompletedTask;
        var now = GardenEventTimeLeft.Now;
        if (_GameboardEventController?.CurrentEventSchedule is { } window && window.EndDate > now) UpdateRemainingTime(now);
        else ClosePopup();
        return Task.CompletedTask;
    }
}

/// <summary>The garden's info popup.</summary>
public sealed class GardenGE_GameboardEventInfoPopupController : GameboardEventInfoPopupController
{
    public override GameboardEventController? _GameboardEventController => GardenGE_GameboardEventController.Find();
}
