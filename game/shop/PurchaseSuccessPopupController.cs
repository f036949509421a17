using System.Numerics;
using Brewnix.Economy;
using Brewnix.Utils;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.Purchasing.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Shop;

/// <summary>
/// Stand-in for the purchase success popup until the offer and purchase success popups are built: shows the
/// amount and the tier's picture of a bought gem or coin pack over other popups, and refreshes the coin,
/// energy and gem counters when closed (the store grant changed the balance without refreshing them).
/// </summary>
[StandIn("the purchase success popup of the offer and purchase success popups")]
public sealed class PurchaseSuccessPopupController : PopupControllerBase
{
    public const string TitleTerm = "BRNX/PurchaseSuccess/Title";
    public const string DescriptionTerm = "BRNX/PurchaseSuccess/Description";

    public SceneObject? content;
    public Sprite?[] coinsImages = [];
    public Sprite?[] gemsImages = [];
    public Sprite?[] vipImages = [];
    public Image? purchaseImage;
    public Label? purchaseAmount;

    private string _type = "";
    private int _amount;
    private int _tier;
    private readonly PopupFade _fade = new();

    public static PurchaseSuccessPopupController? Instance => SingleInstance<PurchaseSuccessPopupController>.Instance;

    public string Type => _type;

    public int Amount => _amount;

    public int Tier => _tier;

    protected override void Awake() => SingleInstance<PurchaseSuccessPopupController>.TryClaim(this);

    protected override void OnDestroy() => SingleInstance<PurchaseSuccessPopupController>.Release(this);

    public override bool CanBeShownOverPopup() => true;

    /// <summary>What the next showing presents: "gems" or "coins", the amount granted and the pack's tier.</summary>
    public void SetupPopup(string type, int amount, int tier)
    {
        _type = type ?? "";
        _amount = amount;
        _tier = tier;
    }

    public override void ShowPopup()
    {
        SoundEffectsManager.Instance?.PlayPurchaseSuccessSound(true);
        if (purchaseAmount != null) purchaseAmount.Text = "+" + StringUtils.ValueWithComma(_amount);
        if (purchaseImage != null) purchaseImage.Sprite = Picture();
        _fade.Show(this, content);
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

    public override void ClosePopup() => _fade.Close(this, content);

    private Sprite? Picture()
    {
        var pictures = _type.Contains("coin", StringComparison.Ordinal) ? coinsImages
            : _type.Contains("gem", StringComparison.Ordinal) ? gemsImages
            : vipImages;
        return pictures.Length == 0 ? null : pictures[Math.Clamp(_tier, 0, pictures.Length - 1)];
    }

    /// <summary>The popup under <paramref name="parent"/>: a mint header, the pack's picture on its plate, the amount and a collect button.</summary>
    public static PurchaseSuccessPopupController Create(SceneObject parent, int tiers = 3, string name = "PurchaseSuccessPopup")
    {
        var root = UIRect.Create(name, parent).Stretch();
        var layout = ShopPopupLayout.Build(root.SceneObject, new Vector2(860, 1080), TitleTerm, Style.Colors.Mint, Style.Colors.Gold);
        var picture = layout.Picture("sprites/ui/gems.png", 220);
        var amount = Ui.Label(layout.Card.SceneObject, "Amount", "", new Vector2(700, 110), Style.FontSizes.Header, bold: true);
        amount.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        amount.Rect.AnchoredPosition = new Vector2(0, -590);
        amount.RaycastTarget = false;
        layout.Body(DescriptionTerm, 705, 100);
        var (collect, label) = layout.MainButton("CollectButton", ButtonKind.Primary);
        LabelTextTarget.Localize(label, "BRNX/PurchaseSuccess/Collect");
        Sprite?[] Tiers(string path) => Enumerable.Repeat(Sprites.TryLoad(path, out var s) ? s : null, Math.Max(1, tiers)).ToArray();
        var popup = root.SceneObject.AddComponent<PurchaseSuccessPopupController>(p =>
        {
            p.content = layout.Content;
            p.purchaseImage = picture;
            p.purchaseAmount = amount;
            p.gemsImages = Tiers("sprites/ui/gems.png");
            p.coinsImages = Tiers("sprites/ui/coins.png");
            p.vipImages = Tiers("sprites/ui/vip.png");
        });
        collect.OnClick.AddListener(popup.CloseBtnClicked);
        layout.Close.OnClick.AddListener(popup.CloseBtnClicked);
        return popup;
    }
}
