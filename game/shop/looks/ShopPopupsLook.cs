/*
 * Builds each shop popup as a tree of scene objects under the given parent and returns its
 * controller. A popup method lays out the widgets first, hands them to the controller inside the
 * AddComponent callback, and only then connects the buttons, because the click handlers are
 * methods of that controller instance. Text and pictures that depend on the player's situation are
 * passed on as references, not filled in here. The class keeps no state, so a second call builds a
 * second, separate popup. OfferButton follows the same pattern for HUD buttons but connects no tap
 * handler.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Brewnix.Shop;

/// <summary>
/// Builds the popups around the shop: out of energy (refill button with its price, an ad refill), out of a
/// currency (one picture and text per currency, go to the shop), the personal offer popup (a holder for the offer's
/// full view and a close button), the offer success popup (the reward grid and a collect button) and the pack
/// purchase success popup (the pack picture by tier and the amount). Each starts hidden.
/// </summary>
public static class ShopPopupsLook
{
    /// <summary>
    /// The refill label, the amount and the ad label get no text here; they go to the controller as
    /// _priceTxt, _amountTxt and _adButtonText. The energy icon is likewise only handed over, while
    /// the large picture on the card is a separate sprite.
    /// </summary>
    public static OutOfEnergyPopupController OutOfEnergy(SceneObject parent)
    {
        var root = UIRect.Create("OutOfEnergyPopup", parent).Stretch();
        var layout = ShopPopupLayout.Build(root.SceneObject, new Vector2(860, 1040), ShopTerms.OutOfEnergyTitle, ShopArt.Gold, Style.Colors.Gold);
        var icon = ShopArt.Ui("energy");
        layout.Picture("sprites/shop/offer_energy.png", 250);
        var amount = ShopArt.Title(layout.Card.SceneObject, "Amount", 80);
        amount.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        amount.Rect.SizeDelta = new Vector2(400, 100);
        amount.Rect.AnchoredPosition = new Vector2(0, -560);
        amount.OutlineColor = ShopArt.GoldDark;
        layout.Body(ShopTerms.OutOfEnergyBody, 650, 90);

        var (buy, buyLabel) = ShopArt.IconButton(layout.Card.SceneObject, "RefillButton", ButtonKind.Primary, new Vector2(520, PopupLook.ButtonHeight + 10), ShopArt.Ui("gems"), 66);
        UIRect.Of(buy.SceneObject).Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        // Measured from the card's bottom edge, as is the ad button below it. The ad button starts
        // at 28 and is 110 tall, so it ends at 138 and leaves a gap of 12 under this one; change
        // either offset or the ad height and the two can overlap.
        UIRect.Of(buy.SceneObject).AnchoredPosition = new Vector2(0, 150);

        var adRoot = Ui.Rect(layout.Card.SceneObject, "AdRefill", new Vector2(520, 110));
        adRoot.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        adRoot.AnchoredPosition = new Vector2(0, 28);
        var (ad, adLabel) = ShopArt.IconButton(adRoot.SceneObject, "AdButton", ButtonKind.Secondary, new Vector2(520, 110), ShopArt.Shop("ad"), 70);
        UIRect.Of(ad.SceneObject).Stretch();
        // The wrapper is switched off, not the button inside it, so the ad refill appears only
        // once _adButtonRoot is activated. The refill button has a fixed position and does not
        // move when that happens.
        adRoot.SceneObject.SetActive(false);

        var popup = root.SceneObject.AddComponent<OutOfEnergyPopupController>(p =>
        {
            p._content = layout.Content;
            p._buyButton = buy;
            p._priceTxt = buyLabel;
            p._amountTxt = amount;
            p._energyIcon = icon;
            p._energyIconScale = 1f;
            p._adButtonRoot = adRoot.SceneObject;
            p._adButton = ad;
            p._adButtonText = adLabel;
        });
        buy.OnClick.AddListener(popup.BuyEnergyClicked);
        ad.OnClick.AddListener(popup.AdsButtonClicked);
        layout.Close.OnClick.AddListener(popup.CloseBtnClicked);
        return popup;
    }

    public static OutOfCurrencyPopupController OutOfCurrency(SceneObject parent)
    {
        var root = UIRect.Create("OutOfCurrencyPopup", parent).Stretch();
        var layout = ShopPopupLayout.Build(root.SceneObject, new Vector2(820, 900), ShopTerms.OutOfCurrencyTitle, Style.Colors.Pink, Style.Colors.Pink);
        // The order matters: the controller receives a plain array of objects with the same
        // indexes, 0 for coins, 1 for gems and 2 for energy. Reordering or inserting an entry
        // changes which message an index shows.
        var kinds = new (string Sprite, string Term)[]
        {
            ("sprites/shop/coins_2.png", ShopTerms.OutOfCoins),
            ("sprites/shop/gems_2.png", ShopTerms.OutOfGems),
            ("sprites/shop/offer_energy.png", ShopTerms.OutOfEnergy),
        };
        var objects = new SceneObject?[kinds.Length];
        for (var i = 0; i < kinds.Length; i++)
        {
            // The zero size is a placeholder, as Stretch takes the size from the card. All the
            // kinds therefore cover the same area and are meant to be seen one at a time.
            var kind = Ui.Rect(layout.Card.SceneObject, "Kind" + i, Vector2.Zero).Stretch();
            var picture = Ui.Image(kind.SceneObject, "Picture", ShopArt.Load(kinds[i].Sprite), new Vector2(240));
            picture.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f));
            // The pivot is the picture's centre, so with a height of 240 its top edge lies 200 -
            // 120 = 80 below the header.
            picture.Rect.AnchoredPosition = new Vector2(0, -ShopPopupLayout.HeaderHeight - 200);
            var text = ShopArt.Text(kind.SceneObject, "Text", 40, bold: false, color: Style.Colors.Coffee);
            text.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
            text.Rect.SizeDelta = new Vector2(680, 130);
            text.Rect.AnchoredPosition = new Vector2(0, -570);
            text.WordWrap = true;
            LabelTextTarget.Localize(text, kinds[i].Term);
            objects[i] = kind.SceneObject;
            // Each kind starts switched off, so opening the popup without activating one of them
            // would show a card with no picture or message.
            kind.SceneObject.SetActive(false);
        }
        var (go, label) = layout.MainButton("GoToShopButton", ButtonKind.Primary, 480);
        LabelTextTarget.Localize(label, ShopTerms.OutOfCurrencyGoToShop);
        var popup = root.SceneObject.AddComponent<OutOfCurrencyPopupController>(p =>
        {
            p.content = layout.Content;
            p.outOfCurrency = objects;
        });
        go.OnClick.AddListener(popup.GoToShop);
        layout.Close.OnClick.AddListener(popup.CloseBtnClicked);
        return popup;
    }

    /// <summary>
    /// Assembles its own content instead of using ShopPopupLayout, since the offer's full view
    /// brings its own frame. The holder is left empty here and only reserves the place and size for
    /// that view.
    /// </summary>
    public static PersonalOfferPopupController PersonalOffer(SceneObject parent)
    {
        var root = UIRect.Create("PersonalOfferPopup", parent).Stretch();
        var content = UIRect.Create("Content", root.SceneObject).Stretch();
        // Content is both transparent and, further down, inactive. Activating it alone is not
        // enough to make it visible; the alpha has to be raised as well.
        content.SceneObject.AddComponent<OpacityGroup>().Alpha = 0f;
        content.SceneObject.AddComponent<InputBlocker>().Color = Style.Colors.Dim;
        var holder = Ui.Rect(content.SceneObject, "OfferHolder", OfferLayoutLook.FullSize);
        holder.AnchoredPosition = new Vector2(0, -20);
        var close = BackButtonTarget.Mark(Ui.IconButton(content.SceneObject, "CloseButton", ShopArt.Ui("close"), ButtonKind.Secondary, 104));
        // Offsets run from the centre to the view's top right corner. The holder sits 20 lower, so
        // the button's centre ends up 105 - 20 = 85 below the view's top edge and 70 in from its
        // right edge.
        UIRect.Of(close.SceneObject).AnchoredPosition = new Vector2(OfferLayoutLook.FullSize.X / 2 - 70, OfferLayoutLook.FullSize.Y / 2 - 105);
        content.SceneObject.SetActive(false);
        var popup = root.SceneObject.AddComponent<PersonalOfferPopupController>(p =>
        {
            p.content = content.SceneObject;
            p.personalOfferLayoutHolder = holder.SceneObject;
        });
        close.OnClick.AddListener(popup.CloseBtnClicked);
        return popup;
    }

    public static PersonalOfferSuccessPopupController PersonalOfferSuccess(SceneObject parent)
    {
        var root = UIRect.Create("PersonalOfferSuccessPopup", parent).Stretch();
        var layout = ShopPopupLayout.Build(root.SceneObject, new Vector2(900, 1100), ShopTerms.SuccessTitle, Style.Colors.Mint, Style.Colors.Gold);
        layout.Picture("sprites/ui/gift.png", 230);
        layout.Body(ShopTerms.SuccessBody, 560, 70);
        // No offer is bound at this point; the controller receives this view as
        // personalOfferLayout.
        var rewards = OfferLayoutLook.RewardsOnly(layout.Card.SceneObject, new Vector2(800, 210));
        var rect = UIRect.Of(rewards.SceneObject);
        rect.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        rect.AnchoredPosition = new Vector2(0, -650);
        var (collect, label) = layout.MainButton("CollectButton", ButtonKind.Primary);
        LabelTextTarget.Localize(label, ShopTerms.Collect);
        var popup = root.SceneObject.AddComponent<PersonalOfferSuccessPopupController>(p =>
        {
            p.content = layout.Content;
            p.personalOfferLayout = rewards;
        });
        // Collect and close share one handler, so leaving the popup either way has the same
        // effect.
        collect.OnClick.AddListener(popup.CloseBtnClicked);
        layout.Close.OnClick.AddListener(popup.CloseBtnClicked);
        return popup;
    }

    /// <summary>
    /// The tiers argument sets only how many gem pictures are requested; coins and VIP have fixed
    /// counts.
    /// </summary>
    public static PurchaseSuccessPopupController PurchaseSuccess(SceneObject parent, int tiers = 3)
    {
        var root = UIRect.Create("PurchaseSuccessPopup", parent).Stretch();
        var layout = ShopPopupLayout.Build(root.SceneObject, new Vector2(860, 1060), ShopTerms.PurchaseSuccessTitle, Style.Colors.Mint, Style.Colors.Gold);
        // The first gem picture is just a starting value: the controller gets this image together
        // with the tier lists.
        var picture = layout.Picture("sprites/shop/gems_0.png", 250);
        var amount = ShopArt.Title(layout.Card.SceneObject, "PurchaseAmount", Style.FontSizes.Header);
        amount.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        amount.Rect.SizeDelta = new Vector2(700, 110);
        amount.Rect.AnchoredPosition = new Vector2(0, -590);
        amount.OutlineColor = Style.Colors.MintDark;
        layout.Body(ShopTerms.PurchaseSuccessBody, 700, 110);
        var (collect, label) = layout.MainButton("CollectButton", ButtonKind.Primary);
        LabelTextTarget.Localize(label, ShopTerms.PurchaseSuccessCollect);
        var popup = root.SceneObject.AddComponent<PurchaseSuccessPopupController>(p =>
        {
            p.content = layout.Content;
            p.purchaseImage = picture;
            p.purchaseAmount = amount;
            // Zero or a negative count is raised to 1, so at least one gem tier is requested; 5
            // stays 5.
            p.gemsImages = ShopArt.Tiers("gems", Math.Max(1, tiers));
            p.coinsImages = ShopArt.Tiers("coins", 3);
            p.vipImages = ShopArt.Tiers("vip", 2);
        });
        collect.OnClick.AddListener(popup.CloseBtnClicked);
        layout.Close.OnClick.AddListener(popup.CloseBtnClicked);
        return popup;
    }

    /// <summary>A round HUD button with the offer's picture and a countdown pill below it.</summary>
    public static T OfferButton<T>(SceneObject parent, string name, Sprite? picture, Color ring) where T : PersonalOfferButtonBaseController, new()
    {
        var holder = Ui.Rect(parent, name, new Vector2(150, 190));
        // The controller sits on the holder and toggles only this child, so its Update keeps
        // polling for an offer while the button is hidden.
        var visible = Ui.Rect(holder.SceneObject, "Visible", Vector2.Zero).Stretch();
        var button = Ui.IconButton(visible.SceneObject, "Button", null, ButtonKind.Secondary, 140);
        UIRect.Of(button.SceneObject).Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        // Relies on Ui.IconButton placing an Image on the button object itself; without one, the
        // next line would throw.
        var image = button.SceneObject.GetComponent<Image>()!;
        image.Color = Style.Colors.Cream;
        image.OutlineColor = ring;
        image.OutlineWidth = 7;
        // The button was created without an icon; the picture is a child of 120 inside 140,
        // leaving 10 on each side for the ring.
        Ui.Image(button.SceneObject, "Picture", picture, new Vector2(120));
        var pill = Ui.Panel(visible.SceneObject, "TimerPill", new Vector2(160, 50), PanelKind.Pill);
        pill.Rect.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        // The pill spans 4 to 54 from the holder's bottom, while the button fills the top 140 of
        // 190 and so starts at 50: the pill overlaps it by 4.
        pill.Rect.AnchoredPosition = new Vector2(0, 4);
        pill.Color = ring;
        pill.OutlineColor = Style.Colors.White;
        var timer = ShopArt.Title(pill.SceneObject, "Countdown", 28);
        timer.Rect.Stretch(6, 2, 6, 2);
        // The controller writes the remaining time into this label through RefreshCountdown. Tap
        // handlers differ between the subclasses, so connecting the button is left to the caller.
        var controller = holder.SceneObject.AddComponent<T>(c =>
        {
            c.btnImage = visible.SceneObject;
            c.timeToEnd = timer;
        });
        // Switches the child off directly, without touching the controller's shown and hidden
        // flags. A first HideButton call is therefore not skipped and can still take the holder
        // out of its layout, provided it has a LayoutElement, which is not added here.
        visible.SceneObject.SetActive(false);
        return controller;
    }
}
