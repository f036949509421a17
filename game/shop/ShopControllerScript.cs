using Engine.Core;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Shop;

/// <summary>
/// Stand-in for the shop popup until the shop is built: there is no shop in any scene yet, so it is
/// never available and its scroll requests do nothing.
/// </summary>
[StandIn("the shop")]
public class ShopControllerScript : PopupControllerBase
{
    public static ShopControllerScript? Instance => SingleInstance<ShopControllerScript>.Instance;

    /// <summary>The shop can be opened now: only while a shop exists (the real one also checks level and flag).</summary>
    public static bool IsShopAvailable => Instance != null;

    protected override void Awake() => SingleInstance<ShopControllerScript>.TryClaim(this);

    protected override void OnDestroy() => SingleInstance<ShopControllerScript>.Release(this);

    public override bool CanBeShownOverPopup() => true;

    public void ScrollToCoins()
    {
    }

    public void ScrollToGems()
    {
    }

    public void ScrollToEnergy()
    {
    }

    public void ScrollToTop()
    {
    }

    public void ScrollToVip()
    {
    }

    public void SetupVipPanel()
    {
    }

    public override void ShowPopup()
    {
    }

    public override void ClosePopup()
    {
    }
}
