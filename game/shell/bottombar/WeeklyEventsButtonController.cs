using Brewnix.WeeklyEvents;
using Engine.Core;
using Engine.UI;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Shell;

/// <summary>
/// The weekly event's button: open from its level, with a pip while a weekly order is ready and the week's
/// own icon. Its position is also where the weekly event's points fly to. The event lives on the board: from
/// another scene a press goes there first.
/// </summary>
public sealed class WeeklyEventsButtonController : BottomButtonControllerBase
{
    private const float UpdatePeriodSeconds = 1f;

    /// <summary>Scene setting: the image that takes the week's icon.</summary>
    public Image? _eventIcon;

    /// <summary>Scene setting: the button's own icon, hidden while the week's icon shows.</summary>
    public SceneObject? _defaultIcon;

    private float _timeToUpdate = 1f;

    public static WeeklyEventsButtonController? Instance => SingleInstance<WeeklyEventsButtonController>.Instance;

    protected override void Awake() => SingleInstance<WeeklyEventsButtonController>.TryClaim(this);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        SingleInstance<WeeklyEventsButtonController>.Release(this);
    }

    protected override void OnButtonStart() => UpdateEventIcon();

    // Outside the board the weekly event has no controller: its unlock rule is read with the template's level.
    protected override int? UnlockLevel => WeeklyEventsPopupController.Instance?.RequiredLevelToUnlock ?? WeeklyEventsPopupController.DefaultRequiredLevelToUnlock;

    public override bool IsButtonLocked() => !WeeklyEventsPopupController.IsUnlockedFor(UnlockLevel!.Value);

    protected override bool IsPipActive() => WeeklyEventsPopupController.Instance is { IsAnyOrderReady: true };

    protected override void SubscribeForButtonFeatureEvents(bool subscribe)
    {
        if (subscribe) WeeklyEventsPopupController.OnWeeklyEventReset += UpdateEventIcon;
        else WeeklyEventsPopupController.OnWeeklyEventReset -= UpdateEventIcon;
    }

    protected override void Update()
    {
        base.Update();
        _timeToUpdate -= GameTime.DeltaTime;
        if (_timeToUpdate >= 0) return;
        _timeToUpdate = UpdatePeriodSeconds;
        UpdatePip();
        UpdateEventIcon();
    }

    public override void OnButtonPressed()
    {
        BottomBarScenes.PlayPressSound();
        BottomBarScenes.ShowOnBoard(() => WeeklyEventsPopupController.Instance);
    }

    /// <summary>The week's icon, or none without a running week; the image changes only when the icon does.</summary>
    private void UpdateEventIcon()
    {
        if (_eventIcon == null) return;
        var icon = WeeklyEventsPopupController.Instance?.CurrentConfig?.eventButtonIcon;
        if (ReferenceEquals(_eventIcon.Sprite, icon)) return;
        _eventIcon.Sprite = icon;
        _eventIcon.SceneObject.SetActive(icon != null);
        _defaultIcon?.SetActive(icon == null);
    }
}
