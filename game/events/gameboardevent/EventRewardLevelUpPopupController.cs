/*
 * Pays the reward of a completed track level through a popup that draws one view per reward part.
 * The track controller sets the close action and queues the popup; ShowPopup fixes the level index
 * and builds the views, and the claim button then marks that level claimed, grants what the views
 * hold, saves, and fades the popup out. The level index and the in-progress flag carry over from
 * showing to claiming, so ShowPopup has to run first. The sealed subclass supplies the event
 * controller, which may be null.
 */
using System.Globalization;
using Brewnix.Economy;
using Brewnix.Gifts;
using Brewnix.Shell;
using Engine.Async;
using Engine.Core;
using Engine.Particles;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;
using Quorvanta.Save.Runtime;

namespace Brewnix.GameboardEvent;

/// <summary>
/// The reward track's level-up popup: shows the reward of the latest completed level and pays it when closed, one
/// grant after another, with one save before the rewards' flights are awaited; then the close action the track set.
/// </summary>
public abstract class EventRewardLevelUpPopupController : PopupControllerBase
{
    public SceneObject? _content;
    public Label? _levelNumTxt;
    public SceneObject? _rewardParent;
    public Prefab? _rewardPrefab;
    public ParticleEmitter? _explostionParticles;

    /// <summary>Run after the reward was paid; set by the track controller.</summary>
    public Action? OnCloseAction;

    private readonly FadingPopupContent _fade = new();
    private int _shownLevel;
    /// <summary>
    /// Set by the first claim tap and cleared only by the next ShowPopup, so taps during the
    /// fade-out cannot pay a second time.
    /// </summary>
    private bool _isInProgress;

    public static EventRewardLevelUpPopupController? Instance => SingleInstance<EventRewardLevelUpPopupController>.Instance;

    public abstract GameboardEventController? _GameboardEventController { get; }

    /// <summary>The level index whose reward the popup shows.</summary>
    public int ShownLevel => _shownLevel;

    public bool IsInProgress => _isInProgress;

    private EventRewardTrackStateDto? Track => _GameboardEventController?.CurrentEventState?.eventRewardTrackState;

    protected override void Awake() => SingleInstance<EventRewardLevelUpPopupController>.TryClaim(this);

    protected override void OnDestroy() => SingleInstance<EventRewardLevelUpPopupController>.Release(this);

    /// <summary>While the reward of the latest completed level has not been paid.</summary>
    public override bool CanShowPopup() => Track is { } track && track.currentLevel > 0 && !track.claimedFree.Contains(track.currentLevel - 1);

    public override void ShowPopup()
    {
        _isInProgress = false;
        var track = Track;
        var level = track?.currentLevel ?? 0;
        // currentLevel counts completed levels, so 3 gives index 2 here and "4", the level now in
        // progress, on the label. If two levels were completed at once, only the later one is
        // shown; the earlier stays out of claimedFree.
        _shownLevel = level - 1;
        if (_levelNumTxt != null) _levelNumTxt.Text = (level + 1).ToString(CultureInfo.InvariantCulture);
        SoundEffectsManager.Instance?.PlayLevelUpSound(true);
        DisplayRewards();
        Logger.Log(string.Format(CultureInfo.InvariantCulture, "Showing gameboard level up popup for level index {0}.", _shownLevel), LogLevel.Debug);
        _fade.Show(_content, () =>
        {
            // The callback can run after the emitter is gone, hence the destroyed check.
            if (_explostionParticles is { IsDestroyed: false } particles)
            {
                particles.Stop();
                particles.Play();
            }
        });
    }

    private Quorvanta.GameboardEvent.Runtime.FirestoreGameboardEventReward? ShownReward
    {
        get
        {
            var rewards = _GameboardEventController?.CurrentEventConfiguration?.EventData.Rewards;
            // Null without a running event, for an index outside the list (no completed level
            // gives -1), or for an empty entry.
            return rewards != null && _shownLevel >= 0 && _shownLevel < rewards.Count ? rewards[_shownLevel] : null;
        }
    }

    private void DisplayRewards()
    {
        if (_rewardParent == null) return;
        // ClaimAndClose pays from the children of this parent, so views left from an earlier show
        // would be paid again.
        SceneObjectUtils.RemoveAllChildren(_rewardParent.Transform);
        if (ShownReward is not { } reward || _rewardPrefab == null) return;
        var ids = reward.ItemIds ?? [];
        var quantities = reward.Quantities ?? [];
        // Stops at the shorter list: three ids with two quantities make two views.
        for (var j = 0; j < ids.Count && j < quantities.Count; j++)
        {
            var view = SceneObject.Instantiate<BrewnixOpenGiftRewardItem>(_rewardPrefab, _rewardParent);
            view.Initialize(ids[j] ?? "", quantities[j], false);
        }
    }

    /// <summary>Bound to the claim button; taps during a claim are ignored.</summary>
    public void CloseBtnClicked()
    {
        if (_isInProgress) return;
        _isInProgress = true;
        ClaimAndClose().Forget();
    }

    private async Task ClaimAndClose()
    {
        // Held in locals so that the steps after each await still write to the record the claim
        // began with.
        var controller = _GameboardEventController;
        var track = Track;
        if (ShownReward != null)
        {
            SoundEffectsManager.Instance?.PlayClaimItemSound(true);
            var flights = new List<Task>();
            // Copied to a list because the children may change while the grants are awaited.
            var views = _rewardParent?.Children.Select(c => c.GetComponent<BrewnixOpenGiftRewardItem>()).Where(v => v != null).ToList() ?? [];
            // The claimed level and its rewards land together.
            using (SaveGroup.Begin())
            {
                // Marked before the first grant is awaited, so CanShowPopup is already false for
                // this level while the parts are being paid.
                track?.claimedFree.Add(_shownLevel);
                foreach (var view in views)
                {
                    if (view!.IsDestroyed || view.ItemId == null) continue;
                    await Grant(new UniversalRewardConfigNS(view.ItemId, view.Quantity));
                    // Started here but awaited only after the save, so the flights overlap and do
                    // not hold up the save.
                    if (!view.IsDestroyed) flights.Add(view.AnimateClaimed(false).AsTask(cancelOnKill: false));
                }
                controller?.SavePersistentData();
            }
            foreach (var flight in flights) await flight;
            var level = track?.currentLevel ?? 0;
            AnalyticsReporter.LogEvent(EventRewardTrackController.LevelReachedEventName,
            [
                new AnalyticsParameter("EventId", controller?.CurrentEventConfiguration?.EventData.EventId ?? ""),
                new AnalyticsParameter("Number", level),
                new AnalyticsParameter("XpPerLevel", controller?.CurrentEventConfiguration?.GetXpForNextLevel(level) ?? -1),
            ]);
            EventRewardsTrackButtonController.Instance?.UpdateButtonLockState();
            // Runs after the payment was saved and before the fade-out; the track's own action
            // counts the gained levels and saves again.
            OnCloseAction?.Invoke();
        }
        else
        {
            // A level without a reward is marked too, otherwise CanShowPopup would keep offering
            // it.
            track?.claimedFree.Add(_shownLevel);
            SoundEffectsManager.Instance?.PlayCancelSound(false);
            Logger.Log("EventRewardLevelUpPopupController.CloseBtnClicked: reward is null.", LogLevel.Error);
        }
        ClosePopup();
    }

    // A part that fails is reported; the other parts are still granted and the popup still closes.
    private static async Task Grant(IUniversalReward part)
    {
        try
        {
            // Thrown inside the try, so a missing controller is logged like any other failed part
            // and does not stop the claim.
            var rewards = RewardController.Instance ?? throw new InvalidOperationException("There is no RewardController to grant the track reward.");
            await rewards.StoreAndUpdateUniversalReward(part);
        }
        catch (Exception e)
        {
            Logger.Log("EventRewardLevelUpPopupController.CloseBtnClicked: granting a part of the reward failed.", LogLevel.Error);
            Logger.LogException(e);
        }
    }

    public override void ClosePopup()
    {
        // A second call during the fade would otherwise start another hide; the popup manager is
        // told only once the content has faded.
        if (_fade.IsHiding) return;
        _fade.Hide(_content, () => PopupManagerController.Instance?.CloseCurrentPopup(this));
    }
}

/// <summary>The garden's level-up popup.</summary>
public sealed class GardenGE_EventRewardLevelUpPopupController : EventRewardLevelUpPopupController
{
    public override GameboardEventController? _GameboardEventController => GardenGE_GameboardEventController.Find();
}
