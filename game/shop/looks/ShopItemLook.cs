/*
 * Builds one shop slot as a tree of scene objects and returns the controller that runs it. Build
 * first lays out the tile's pictures and labels, then the buy button with its currency icons, and
 * adds a store price component when the extra is priced in dollars. The parts are then handed to a
 * ShopItemControllerScript, which holds the references needed to fill, show or hide them later.
 * ShopLook calls Build once per grid cell and uses Size for its cells and section heights.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Quorvanta.Purchasing.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.Shop;

/// <summary>
/// One shop slot: a white tile with the offer's picture on a soft plate (mint and sparkling for ad offers), the
/// stock pill, the amount, and the price button with its currency icon (or the store price). An extra offer's
/// picture is its pack art from the start; daily deals and boxes get theirs from the shop at each layout.
/// </summary>
public static class ShopItemLook
{
    /// <summary>
    /// ShopLook takes its grid cell size, row heights and section heights from this value, so a
    /// change here resizes the whole list. Three columns need 3 * 300 plus two gaps of 20, which is
    /// 940 of the grid's 960 width; a wider tile would soon not fit.
    /// </summary>
    public static readonly Vector2 Size = new(300, 380);

    /// <param name="tier">An extra offer's place in its section, smallest first: it picks the pack picture.</param>
    public static ShopItemControllerScript Build(SceneObject parent, string name, ShopItemType type, ShopExtraItemConfig? extra = null, int tier = 0)
    {
        var tile = Ui.Panel(parent, name, Size, PanelKind.Card);
        tile.CornerRadius = Style.Radius.Large;
        tile.OutlineWidth = 4;
        tile.OutlineColor = Style.Colors.CreamDark;

        var plate = Ui.Panel(tile.SceneObject, "Plate", new Vector2(200), PanelKind.Pill);
        plate.Rect.AnchoredPosition = new Vector2(0, 52);
        plate.Color = Style.Colors.Cream;
        plate.OutlineWidth = 0;
        // The glow has the plate's size and position and is created between plate and picture, so
        // it covers the plate but stays behind the picture. It starts inactive and goes to the
        // slot as greenPlaceholder.
        var glow = Ui.Panel(tile.SceneObject, "AdGlow", new Vector2(200), PanelKind.Pill);
        glow.Rect.AnchoredPosition = new Vector2(0, 52);
        glow.Color = Style.Colors.Mint.WithAlpha(0.55f);
        glow.OutlineWidth = 5;
        glow.OutlineColor = Style.Colors.MintDark;
        glow.SceneObject.SetActive(false);
        var picture = Ui.Image(tile.SceneObject, "Picture", extra != null ? ShopArt.PackPicture(extra.extraType, tier) : null, new Vector2(170));
        picture.Rect.AnchoredPosition = new Vector2(0, 52);

        var amount = ShopArt.Title(tile.SceneObject, "Amount", 44);
        amount.Rect.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        amount.Rect.SizeDelta = new Vector2(Size.X - 30, 56);
        // The button below takes up 16 + 96 = 112 from the tile's bottom edge, so 118 leaves a gap
        // of 6 above it.
        amount.Rect.AnchoredPosition = new Vector2(0, 118);
        amount.SceneObject.SetActive(false);

        var left = ShopArt.Text(tile.SceneObject, "LeftText", 28, color: Style.Colors.CoffeeLight);
        left.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        left.Rect.SizeDelta = new Vector2(Size.X - 30, 46);
        left.Rect.AnchoredPosition = new Vector2(0, -8);
        left.AutoSize = true;
        left.FontSizeMin = 14;
        left.FontSizeMax = 26;

        // Accent marks a real-money extra. When extra is null the lifted comparison is false, so
        // daily deals and boxes get the primary button.
        var buy = Ui.Button(tile.SceneObject, "BuyButton", "", type == ShopItemType.Extra && extra?.currency == ShopCurrency.Dollar ? ButtonKind.Accent : ButtonKind.Primary,
            new Vector2(Size.X - 36, 96));
        var buyRect = UIRect.Of(buy.SceneObject);
        buyRect.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        buyRect.AnchoredPosition = new Vector2(0, 16);
        var price = buy.SceneObject.Find("Label")!.GetComponent<Label>()!;
        // The left inset of 74 keeps the price text clear of the 58-wide icons, whose holder
        // starts 16 from the button's left edge.
        price.Rect.Stretch(74, 6, 14, 6);
        var icons = Ui.Rect(buy.SceneObject, "Icons", new Vector2(60));
        icons.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        icons.AnchoredPosition = new Vector2(16, 0);
        // The three icons are children of one holder at the same place, so they overlap unless
        // just one of them is active; the slot gets each as its own object.
        var coin = Ui.Image(icons.SceneObject, "Coin", ShopArt.Ui("coins"), new Vector2(58));
        var gem = Ui.Image(icons.SceneObject, "Gem", ShopArt.Ui("gems"), new Vector2(58));
        var ad = Ui.Image(icons.SceneObject, "Ad", ShopArt.Shop("ad"), new Vector2(58));
        // This text is a child of the ad icon, so it appears and disappears with it. Its offset of
        // 70 puts it to the right of the 58-wide icon, over the area of the price label.
        var watch = ShopArt.Text(ad.SceneObject, "Watch", 34);
        watch.Rect.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        watch.Rect.SizeDelta = new Vector2(150, 60);
        watch.Rect.AnchoredPosition = new Vector2(70, 0);
        LabelTextTarget.Localize(watch, ShopTerms.Watch);

        IAPPriceComponent? store = null;
        // A dollar price needs no room for a currency icon, so the label is stretched again with
        // equal side insets of 14. The store component and the slot then share this one label.
        if (extra?.currency == ShopCurrency.Dollar)
        {
            price.Rect.Stretch(14, 6, 14, 6);
            store = buy.SceneObject.AddComponent<IAPPriceComponent>(p => p._priceText = price);
        }

        var slot = tile.SceneObject.AddComponent<ShopItemControllerScript>(s =>
        {
            s.shopItemType = type;
            s.greenPlaceholder = glow.SceneObject;
            // The picture is loaded and placed inside the function, when the prefab is built under
            // a given parent, and not while the tile is laid out.
            s.sparkleEffect = new Prefab("Sparkle", p =>
            {
                var sparkle = Ui.Image(p!, "Sparkle", ShopArt.Shop("sparkle"), new Vector2(110));
                sparkle.Rect.Anchor(new Vector2(1, 1), new Vector2(0.5f, 0.5f));
                sparkle.Rect.AnchoredPosition = new Vector2(-20, -20);
                return sparkle.SceneObject;
            });
            s.itemImage = picture;
            s.tier = tier;
            s.extraItemConfig = extra;
            // Only an energy extra gets the pattern with a plus sign; gems, coins, VIP, boxes and
            // daily deals use the plain one.
            s.amountPattern = type == ShopItemType.Extra && extra?.extraType == ShopExtraItems.Energy ? "+Amount" : "Amount";
            s.amountTxt = amount;
            s.leftTxt = left;
            s.priceTxt = price;
            s.iconRoot = icons.SceneObject;
            s.coin = coin.SceneObject;
            s.gems = gem.SceneObject;
            s.ad = ad.SceneObject;
            s.buyBtn = buy.SceneObject;
            s._iapPriceComponent = store;
            // Read once here, so the extra's iapConfig must be set before Build is called;
            // ShopLook.Build links it to the catalogue before making any grid.
            s._iapConfigForRealMoneyPurchase = extra?.iapConfig;
        });
        // The handler belongs to the slot, so it can be attached only once the component exists.
        buy.OnClick.AddListener(slot.BuyBtnClicked);
        return slot;
    }
}
