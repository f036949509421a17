using Brewnix.Economy;
using Brewnix.FeatureFlags;
using Brewnix.State;
using Engine.Core;
using Quorvanta.Inventory.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Vip;

/// <summary>
/// Stand-in for the VIP popup until it is built: its availability checks; the daily tier-gift step and
/// the popup itself do nothing yet.
/// </summary>
[StandIn("the VIP popup")]
public class VipPopupController : PopupControllerBase
{
    /// <summary>The version sent with the VIP analytics events.</summary>
    public static readonly string VIP_VERSION = "2023042101";

    public static VipPopupController? Instance => SingleInstance<VipPopupController>.Instance;

    /// <summary>VIP points are unlocked (by level, or because some are owned).</summary>
    public static bool IsVipAvailable => InventoryRegistrar.IsValidIdentifier(CurrenciesTransactionProcessor.VIP_POINTS_ID)
                                         && InventoryRegistrar.IsItemUnlocked(CurrenciesTransactionProcessor.VIP_POINTS_ID);

    /// <summary>The VIP feature flag, on unless a flag list turns it off.</summary>
    public static bool IsFeatureEnabled => FeatureFlagsController.Instance?.GetFeatureFlagState(FeatureFlagType.Vip, true) ?? true;

    /// <summary>
    /// The daily tier-gift check that the buffs run on every tier load. The VIP popups and their daily
    /// gifts come with their own screen; until then the check grants and writes nothing.
    /// </summary>
    public static void CheckGiftsAvailability()
    {
    }

    protected override void Awake() => SingleInstance<VipPopupController>.TryClaim(this);

    protected override void OnDestroy() => SingleInstance<VipPopupController>.Release(this);

    public override bool CanBeShownOverPopup() => true;

    public override void ShowPopup()
    {
    }

    public override void ClosePopup()
    {
    }
}
