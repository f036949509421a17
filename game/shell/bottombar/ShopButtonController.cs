using Brewnix.Shop;
using Engine.Core;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Shell;

/// <summary>
/// The shop's button: open while the shop is available; its pip shows while a supply offer's daily collect
/// waits or the personal-offer popup asked for it. A press scrolls the shop to its top and shows it, going to
/// the board first from a scene without the shop.
/// </summary>
public sealed class ShopButtonController : BottomButtonControllerBase
{
    private const float UpdatePeriodSeconds = 3f;

    private float _timeToUpdate = 0.5f;

    public static ShopButtonController? Instance => SingleInstance<ShopButtonController>.Instance;

    /// <summary>Set by the personal-offer popup when it closes at level 3; cleared when the shop shows.</summary>
    public bool IsNotificationForceEnable { get; set; }

    protected override void Awake() => SingleInstance<ShopButtonController>.TryClaim(this);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        SingleInstance<ShopButtonController>.Release(this);
    }

    // The chip keeps the default text; the tap says the level while the shop waits for it.
    public override string LockedHint => LockedTooltip.LevelHint(ShopControllerScript.RequiredLevelToUnlock);

    // The shop opens over the board, so in any scene with the bar the lock is the shop's availability alone.
    public override bool IsButtonLocked() => !ShopControllerScript.IsShopAvailable;

    protected override bool IsPipActive() =>
        PersonalOffersManager.Instance is { IsSupplyCollectAvailable: true } || IsNotificationForceEnable;

    protected override void Update()
    {
        base.Update();
        _timeToUpdate -= GameTime.DeltaTime;
        if (_timeToUpdate >= 0) return;
        _timeToUpdate = UpdatePeriodSeconds;
        UpdatePip();
    }

    public override void OnButtonPressed()
    {
        BottomBarScenes.PlayPressSound();
        BottomBarScenes.ShowOnBoard(() => ShopControllerScript.Instance, shop => shop.ScrollToTop());
    }
}
