/*
 * Derives the button's lock and pip from the daily dishes controller and rechecks them when that
 * controller raises an event. Free-play, claim and completion events recheck the pip; the expiry
 * event rechecks the lock too. Lock and pip read the current instance, while the handlers stay
 * tied to the one in _subscribed.
 */
using Brewnix.DailyDishes;
using Quorvanta.UI.Runtime;

namespace Brewnix.Shell;

/// <summary>The daily dishes' button: open from their level, with a pip while a free play waits or a dish is in progress.</summary>
public sealed class DailyDishesButtonController : BottomButtonControllerBase
{
    private DailyDishesController? _subscribed;

    protected override int? UnlockLevel => DailyDishesController.Instance?.RequiredLevelToUnlock;

    /// <summary>
    /// Without a controller the pattern fails, so the button counts as locked.
    /// </summary>
    public override bool IsButtonLocked() => DailyDishesController.Instance is not { IsFeatureUnlocked: true };

    protected override bool IsPipActive() =>
        DailyDishesController.Instance is { } dishes && (dishes.HasFreePlayForCurrentLevel() || dishes.IsDailyDishLevelInProgress());

    protected override void SubscribeForButtonFeatureEvents(bool subscribe)
    {
        // Handlers come off the remembered instance, since Instance may be another object or null
        // by now. A repeated call with true therefore leaves one set of handlers, not two.
        if (_subscribed != null)
        {
            _subscribed.DailyDishFreePlayChangedEvent -= UpdatePip;
            _subscribed.DailyDishClaimedEvent -= OnDishChanged;
            _subscribed.DailyDishCompletedEvent -= OnDishChanged;
            _subscribed.DailyDishesExpiredEvent -= OnRunStarted;
            _subscribed = null;
        }
        if (!subscribe || DailyDishesController.Instance is not { } dishes) return;
        dishes.DailyDishFreePlayChangedEvent += UpdatePip;
        dishes.DailyDishClaimedEvent += OnDishChanged;
        dishes.DailyDishCompletedEvent += OnDishChanged;
        dishes.DailyDishesExpiredEvent += OnRunStarted;
        _subscribed = dishes;
    }

    public override void OnButtonPressed()
    {
        BottomBarScenes.PlayPressSound();
        BottomBarScenes.ShowOnBoard(() => DailyDishesPopup.Instance);
    }

    private void OnDishChanged(DailyDishLevelConfig level) => UpdatePip();

    // A new run also opens the feature for good.
    private void OnRunStarted()
    {
        UpdateButtonLockState();
        UpdatePip();
    }
}
