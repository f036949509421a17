using Brewnix.DailyDishes;
using Quorvanta.UI.Runtime;

namespace Brewnix.Shell;

/// <summary>The daily dishes' button: open from their level, with a pip while a free play waits or a dish is in progress.</summary>
public sealed class DailyDishesButtonController : BottomButtonControllerBase
{
    protected override string GetButtonLockText() =>
        DailyDishesController.Instance is { } dishes ? GetButtonLockTextForLevel(dishes.featureUnlockLevel) : base.GetButtonLockText();

    public override bool IsButtonLocked() => DailyDishesController.Instance is not { IsFeatureUnlocked: true };

    protected override bool IsPipActive() =>
        DailyDishesController.Instance is { } dishes && (dishes.HasFreePlayForCurrentLevel() || dishes.IsDailyDishLevelInProgress());

    protected override void SubscribeForButtonFeatureEvents(bool subscribe)
    {
        if (subscribe)
        {
            DailyDishesController.DailyDishFreePlayChangedEvent += UpdatePip;
            DailyDishesController.DailyDishClaimedEvent += UpdatePip;
            DailyDishesController.DailyDishCompletedEvent += OnDishCompleted;
            DailyDishesController.DailyDishesExpiredEvent += UpdatePip;
        }
        else
        {
            DailyDishesController.DailyDishFreePlayChangedEvent -= UpdatePip;
            DailyDishesController.DailyDishClaimedEvent -= UpdatePip;
            DailyDishesController.DailyDishCompletedEvent -= OnDishCompleted;
            DailyDishesController.DailyDishesExpiredEvent -= UpdatePip;
        }
    }

    public override void OnButtonPressed()
    {
        BottomBarScenes.PlayPressSound();
        PopupManagerController.Instance?.ShowPopupIfNotEnqueued(DailyDishesPopup.Instance, true);
    }

    private void OnDishCompleted(object? levelConfig) => UpdatePip();
}
