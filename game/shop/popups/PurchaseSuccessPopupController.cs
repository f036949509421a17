using Brewnix.Economy;
using Brewnix.Shell;
using Brewnix.Utils;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Shop;

/// <summary>
/// Shows the amount and picture of a bought gem or coin pack (the picture by the pack's tier). Closing refreshes
/// the coin, energy and gem counters, since the store grant changed the balance without refreshing them. It shows
/// over other popups.
/// </summary>
public sealed class PurchaseSuccessPopupController : PopupControllerBase
{
    public SceneObject? content;
    public Sprite?[] coinsImages = [];
    public Sprite?[] gemsImages = [];
    public Sprite?[] vipImages = [];
    public Image? purchaseImage;
    public Label? purchaseAmount;

    private string _type = "";
    private int _amount;
    private int _tier;
    private readonly FadingPopupContent _fade = new();

    public static PurchaseSuccessPopupController? Instance => SingleInstance<PurchaseSuccessPopupController>.Instance;

    /// <summary>The popup in the game's look under <paramref name="parent"/> (a popup canvas), with pictures for <paramref name="tiers"/> pack tiers.</summary>
    public static PurchaseSuccessPopupController Create(SceneObject parent, int tiers = 3) => ShopPopupsLook.PurchaseSuccess(parent, tiers);

    public string Type => _type;

    public int Amount => _amount;

    public int Tier => _tier;

    protected override void Awake() => SingleInstance<PurchaseSuccessPopupController>.TryClaim(this);

    protected override void OnDestroy() => SingleInstance<PurchaseSuccessPopupController>.Release(this);

    public override bool CanBeShownOverPopup() => true;

    /// <summary>"gems" or "coins", the amount granted and the pack's position among its currency's packs.</summary>
    public void SetupPopup(string type, int amount, int tier)
    {
        _type = type ?? "";
        _amount = amount;
        _tier = tier;
    }

    public override void ShowPopup()
    {
        SoundEffectsManager.Instance?.PlayPurchaseSuccessSound(true);
        if (purchaseAmount != null) purchaseAmount.Text = StringUtils.ValueWithComma(_amount);
        if (purchaseImage != null) purchaseImage.Sprite = Picture(_type, _tier);
        _fade.Show(content);
    }

    /// <summary>
    /// The picture of a pack: by tier from the coin list when the type names coins, the gem list when it names gems,
    /// else the VIP list. A tier past the list's end (a pack missing from the processor's ascending list) shows the
    /// list's last picture.
    /// </summary>
    public Sprite? Picture(string type, int tier)
    {
        var pictures = type.Contains("coin", StringComparison.Ordinal) ? coinsImages
            : type.Contains("gem", StringComparison.Ordinal) ? gemsImages
            : vipImages;
        return pictures.Length == 0 ? null : pictures[Math.Clamp(tier, 0, pictures.Length - 1)];
    }

    public void CloseBtnClicked()
    {
        SoundEffectsManager.Instance?.PlayCancelSound(false);
        if (BalanceControllerScript.Instance is { } balance)
        {
            balance.UpdateCoins();
            balance.UpdateEnergy();
            balance.UpdateGems();
        }
        ClosePopup();
    }

    public override void ClosePopup()
    {
        if (_fade.IsHiding) return;
        _fade.Hide(content, () => PopupManagerController.Instance?.CloseCurrentPopup(this));
    }
}
