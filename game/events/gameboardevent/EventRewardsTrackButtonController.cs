using Brewnix.Shell;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.GameboardEvent;

/// <summary>
/// The event board's track button: the level in progress, a pip while a reached level waits to be claimed, and a
/// tap that opens the track popup. Its position is where the event currency flies and the points tooltip shows.
/// </summary>
public abstract class EventRewardsTrackButtonController : BottomButtonControllerBase
{
    public Label? _levelTxt;

    private EventRewardTrackController? _subscribed;

    public static EventRewardsTrackButtonController? Instance => SingleInstance<EventRewardsTrackButtonController>.Instance;

    public abstract EventRewardTrackController? EventRewardTrackController { get; }

    public abstract EventRewardTrackPopup? EventRewardTrackPopup { get; }

    /// <summary>Whether the pip shows now.</summary>
    public bool IsPipOn => IsPipShown;

    protected override void Awake()
    {
        base.Awake();
        SingleInstance<EventRewardsTrackButtonController>.TryClaim(this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        SingleInstance<EventRewardsTrackButtonController>.Release(this);
    }

    protected override void OnButtonStart() => UpdateLevelText();

    public void UpdateLevelText()
    {
        if (EventRewardTrackController is { EventRewardTrackStateDto: not null } track && _levelTxt != null) _levelTxt.Text = track.LevelInProgressText;
    }

    protected override void SubscribeForButtonFeatureEvents(bool subscribe)
    {
        var track = subscribe ? EventRewardTrackController : _subscribed;
        if (track == null) return;
        if (subscribe)
        {
            track.EventRewardTrackLevelReachedEvent += UpdatePip;
            track.EventRewardTrackRewardClaimedEvent += UpdatePip;
            track.EventRewardTrackResetEvent += EventRewardsTrackReset;
            _subscribed = track;
        }
        else
        {
            track.EventRewardTrackLevelReachedEvent -= UpdatePip;
            track.EventRewardTrackRewardClaimedEvent -= UpdatePip;
            track.EventRewardTrackResetEvent -= EventRewardsTrackReset;
            _subscribed = null;
        }
    }

    public void UpdatePip(int levelNumber)
    {
        UpdateLevelText();
        UpdatePip();
    }

    public void EventRewardsTrackReset()
    {
        UpdateLevelText();
        UpdateButtonLockState();
    }

    protected override bool IsPipActive() => EventRewardTrackController?.IsAnyRewardClaimable() ?? false;

    public override bool IsButtonLocked() => EventRewardTrackController is { } track && track.EventRewardTrackStateDto == null;

    public override void OnButtonPressed()
    {
        if (EventRewardTrackController == null) return;
        SoundEffectsManager.Instance?.PlayOkSound(false);
        if (EventRewardTrackPopup is { } popup) PopupManagerController.Instance?.ShowPopupIfNotEnqueued(popup, true);
    }
}

/// <summary>The garden board's track button.</summary>
public sealed class GardenGE_EventRewardsTrackButtonController : EventRewardsTrackButtonController
{
    public override EventRewardTrackController? EventRewardTrackController => EventRewardTrackController.Instance;

    public override EventRewardTrackPopup? EventRewardTrackPopup => EventRewardTrackPopup.Instance;
}
