using Brewnix.Shell;
using Quorvanta.Audio.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.VeradezOdoz;

/// <summary>
/// The pass's button in the bottom bar: open while a pass month runs (and the pass is unlocked), with a pip
/// while a reward is claimable; the pip follows every level reached and every claim, the lock every month
/// start and level-up. A press opens the pass popup.
/// </summary>
public sealed class VeradezOdozButtonController : BottomButtonControllerBase
{
    private VeradezOdozController? _subscribedTo;

    protected override int? UnlockLevel => VeradezOdozController.Instance?.RequiredLevelToUnlock;

    public override bool IsButtonLocked() => VeradezOdozController.Instance is not { IsFeatureUnlocked: true } || !VeradezOdozController.IsVeradezOdozActive;

    protected override bool IsPipActive() => VeradezOdozController.Instance?.IsAnyRewardClaimable() ?? false;

    protected override void SubscribeForButtonFeatureEvents(bool subscribe)
    {
        if (_subscribedTo != null)
        {
            _subscribedTo.VeradezOdozLevelReachedEvent -= OnLevelReached;
            _subscribedTo.VeradezOdozRewardClaimedEvent -= OnRewardClaimed;
            _subscribedTo.VeradezOdozResetEvent -= UpdateButtonLockState;
            _subscribedTo = null;
        }
        if (!subscribe || VeradezOdozController.Instance is not { } controller) return;
        _subscribedTo = controller;
        controller.VeradezOdozLevelReachedEvent += OnLevelReached;
        controller.VeradezOdozRewardClaimedEvent += OnRewardClaimed;
        controller.VeradezOdozResetEvent += UpdateButtonLockState;
    }

    private void OnLevelReached(int level) => UpdatePip();

    private void OnRewardClaimed(int level, VeradezOdozRewardType type) => UpdatePip();

    public override void OnButtonPressed()
    {
        if (VeradezOdozController.Instance == null) return;
        SoundEffectsManager.Instance?.PlayOkSound(false);
        PopupManagerController.Instance?.ShowPopupIfNotEnqueued(VeradezOdozPopup.Instance, true);
    }
}
