using Brewnix.Economy;
using Brewnix.FeatureFlags;
using Brewnix.State;
using Engine.Core;
using Quorvanta.Inventory.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.Vip;

/// <summary>
/// Stand-in for the VIP popup until it is built: its availability checks and the daily tier-gift step
/// that the buffs run on every tier load; the popup itself shows nothing.
/// </summary>
public class VipPopupController : PopupControllerBase
{
    static VipPopupController() => StaticState.OnReset(() => Instance = null);

    public static VipPopupController? Instance { get; private set; }

    /// <summary>VIP points are unlocked (by level, or because some are owned).</summary>
    public static bool IsVipAvailable => InventoryRegistrar.IsValidIdentifier(CurrenciesTransactionProcessor.VIP_POINTS_ID)
                                         && InventoryRegistrar.IsItemUnlocked(CurrenciesTransactionProcessor.VIP_POINTS_ID);

    /// <summary>The VIP feature flag, on unless a flag list turns it off.</summary>
    public static bool IsFeatureEnabled => FeatureFlagsController.Instance?.GetFeatureFlagState(FeatureFlagType.Vip, true) ?? true;

    /// <summary>
    /// When the daily tier gift is due: the current tier's gift joins the claimable list and the next one
    /// is due at the coming local midnight.
    /// </summary>
    public static void CheckGiftsAvailability()
    {
        var saveManager = SaveManager.Instance;
        var vipState = saveManager?.gameState?.vipState;
        if (saveManager == null || vipState == null) return;
        var now = Clock.LocalNow;
        if (vipState.dailyGiftClaimDate >= now) return;
        if (PermanentBuffsController.Instance.ChosenVipTierConfig?.configId is { Length: > 0 } giftId) vipState.AddClaimableLevelGift(giftId);
        vipState.dailyGiftClaimDate = now.Date.AddDays(1);
        saveManager.SaveVipState();
    }

    protected override void Awake()
    {
        if (Instance != null && !Instance.IsDestroyed && Instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public override bool CanBeShownOverPopup() => true;

    public override void ShowPopup()
    {
    }

    public override void ClosePopup()
    {
    }
}
