using Engine.Core;
using Quorvanta.UI.Runtime;

namespace Brewnix.Shop;

/// <summary>
/// Stand-in for the shop popup until the shop is built: there is no shop in any scene yet, so it is
/// never available and its scroll requests do nothing.
/// </summary>
public class ShopControllerScript : PopupControllerBase
{
    static ShopControllerScript() => StaticState.OnReset(() => Instance = null);

    public static ShopControllerScript? Instance { get; private set; }

    /// <summary>The shop can be opened now: only while a shop exists (the real one also checks level and flag).</summary>
    public static bool IsShopAvailable => Instance != null && !Instance.IsDestroyed;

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

    public void ScrollToCoins()
    {
    }

    public void ScrollToGems()
    {
    }

    public void ScrollToEnergy()
    {
    }

    public override void ShowPopup()
    {
    }

    public override void ClosePopup()
    {
    }
}
