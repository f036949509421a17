using Brewnix.Configs;
using Brewnix.Tutorial;
using Engine.Core;
using Engine.Tweening;
using Quorvanta.Audio.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Cafe;

/// <summary>
/// A cafe purchase popup around its unlock view: collect (pays and starts the purchase, which waits until
/// the popup is gone), close, and a button that leaves for the board to earn more. Not shown over other popups.
/// </summary>
public abstract class CafeUnlockPopupBase<CafeUnlockableConfig, CafeUnlockableController, CafeUnlockView> : PopupControllerBase
    where CafeUnlockableConfig : CafeUnlockableConfigBaseDataAsset
    where CafeUnlockableController : class, IControllerWithBuyHolder
    where CafeUnlockView : CafeUnlockViewBase<CafeUnlockableConfig, CafeUnlockableController>
{
    public const float FadeSeconds = 0.2f;

    public SceneObject? content;
    public CafeUnlockView? _unlockView;

    private Tween? _fade;

    public CafeUnlockView? UnlockView => _unlockView;

    public override void ShowPopup()
    {
        if (content == null) return;
        content.SetActive(true);
        _fade?.Kill();
        _fade = SceneObjectUtils.ChangeCanvasVisibility(content, 1f, null, FadeSeconds);
    }

    public override void ClosePopup()
    {
        if (content == null)
        {
            PopupManagerController.Instance?.CloseCurrentPopup(this);
            return;
        }
        _fade?.Kill();
        _fade = SceneObjectUtils.ChangeCanvasVisibility(content, 0f, () =>
        {
            content.SetActive(false);
            PopupManagerController.Instance?.CloseCurrentPopup(this);
        }, FadeSeconds);
    }

    public void CloseBtnClicked()
    {
        SoundEffectsManager.Instance?.PlayCancelSound(false);
        ClosePopup();
    }

    public void CollectBtnClicked()
    {
        _ = _unlockView?.CollectAsync(true);
        ClosePopup();
    }

    /// <summary>Leaves the showing list at once (no fade) and goes to the board.</summary>
    public void CafeBtnClicked()
    {
        _fade?.Kill();
        PopupManagerController.Instance?.CloseCurrentPopup(this);
        _unlockView?.CafeBtnClicked();
    }
}

/// <summary>The interior purchase popup; it has no close button during the tutorial's interior step.</summary>
public class CafeInteriorUpgradePopup : CafeUnlockPopupBase<CafeInteriorConfigDataAsset, CafeInteriorController, CafeInteriorUpgradeView>
{
    public const string CAFE_INTERIOR_UPGRADE_VERSION = "2022041901";

    public SceneObject? _closeBtn;

    public static CafeInteriorUpgradePopup? Instance => SingleInstance<CafeInteriorUpgradePopup>.Instance;

    protected override void Awake() => SingleInstance<CafeInteriorUpgradePopup>.TryClaim(this);

    protected override void OnDestroy() => SingleInstance<CafeInteriorUpgradePopup>.Release(this);

    public void Configure(string? zoneId, CafeInteriorConfigDataAsset config, CafeInteriorController controller)
    {
        _unlockView?.SetZoneId(zoneId);
        _unlockView?.Configure(config, controller);
        var step = TutorialControllerScript.Instance?.CurrentTutorialStep?.itemId;
        _closeBtn?.SetActive(step != CafeInteriorUpgradeView.TUTORIAL_STEP_NAME);
    }
}

/// <summary>The zone purchase popup.</summary>
public class CafeZoneUnlockPopup : CafeUnlockPopupBase<CafeUnlockConfigDataAsset, CafeZoneController, CafeZoneUnlockView>
{
    public const string CAFE_INTERIOR_UNLOCK_VERSION = "2023051901";

    public static CafeZoneUnlockPopup? Instance => SingleInstance<CafeZoneUnlockPopup>.Instance;

    protected override void Awake() => SingleInstance<CafeZoneUnlockPopup>.TryClaim(this);

    protected override void OnDestroy() => SingleInstance<CafeZoneUnlockPopup>.Release(this);

    public void Configure(CafeUnlockConfigDataAsset config, CafeZoneController controller) => _unlockView?.Configure(config, controller);
}
