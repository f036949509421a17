/*
 * Builds the scene objects that present personal offers and binds their labels and buttons to a
 * PersonalOfferLayout component. Apply stores two prefabs on each offer, whose callbacks run Full
 * or Short for that offer. Both assemble a card from the shared helpers for the ribbon, timer,
 * price button and reward tiles, then add the layout component once those parts exist, and connect
 * the buy button to it last. RewardsOnly uses just the grid, the tiles and the currency icons.
 * Title, discount and countdown labels are only created and handed over here, not filled.
 */
using System.Numerics;
using Brewnix.Shell;
using Brewnix.Utils;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.Purchasing.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.Shop;

/// <summary>
/// The offer views: the full card of the personal offer popup (themed header, discount ribbon, the offer's picture
/// on a turning sunburst, the barista, the reward tiles, the countdown and the price button), the compact banner of
/// the shop's featured section, and the reward grid of the success popup.
/// </summary>
public static class OfferLayoutLook
{
    /// <summary>
    /// Full places its parts with fixed offsets, some from the top edge and some from the bottom,
    /// so another height moves the two groups towards or away from each other.
    /// </summary>
    public static readonly Vector2 FullSize = new(920, 1130);
    public static readonly Vector2 ShortSize = new(1000, 330);

    /// <summary>Gives every offer record its two views.</summary>
    public static void Apply(IEnumerable<PersonalOfferConfig> offers)
    {
        foreach (var offer in offers)
        {
            // Each pass has its own local, so the two callbacks keep the offer they were assigned
            // to.
            var o = offer;
            // Only callbacks are stored here. Theme, picture and price are read from the offer
            // when a callback runs, not when Apply does.
            o.personalOfferLayout = new Prefab("PersonalOfferLayout", parent => Full(parent, o));
            o.shortPersonalOfferLayout = new Prefab("ShortPersonalOfferLayout", parent => Short(parent, o));
        }
    }

    /// <summary>One reward tile: a cream square with the picture, the count below, the title above it when there is one.</summary>
    public static Prefab RewardLine(float size) => new("RewardLine", parent =>
    {
        // The height is 1.12 times the width: 100 gives 112, the height of the banner's row, 150
        // gives 168, the full card's grid cell, and 170 gives 190.4 against a cell of 190. Change
        // the factor together with those sizes.
        var tile = Ui.Panel(parent!, "RewardLine", new Vector2(size, size * 1.12f), PanelKind.Inset);
        tile.CornerRadius = Style.Radius.Medium;
        var holder = Ui.Rect(tile.SceneObject, "ImageHolder", new Vector2(size * 0.62f));
        // Lifts the picture to leave room for the count at the bottom; a 150 tile gets a 93 wide
        // picture raised by 18.
        holder.AnchoredPosition = new Vector2(0, size * 0.12f);
        var image = Ui.Image(holder.SceneObject, "Picture", null, new Vector2(size * 0.62f));
        var count = ShopArt.Text(tile.SceneObject, "Count", size * 0.24f, color: Style.Colors.Coffee);
        count.Rect.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        count.Rect.SizeDelta = new Vector2(size - 10, size * 0.3f);
        count.Rect.AnchoredPosition = new Vector2(0, 4);
        // The count's size may vary between 16 and 24% of the tile width, which is 36 on a 150
        // tile and 24 on a 100 tile.
        count.AutoSize = true;
        count.FontSizeMin = 16;
        count.FontSizeMax = size * 0.24f;
        // Small tiles leave the title out: the picture says it.
        var title = ShopArt.Text(tile.SceneObject, "Title", size * 0.13f, color: Style.Colors.CoffeeLight);
        // The test is strict, so 150 and 170 tiles keep the title and the banner's 100 tiles lose
        // it. The label is created and bound either way, so titleTxt is set at every size.
        if (size < 150) title.Enabled = false;
        title.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        title.Rect.SizeDelta = new Vector2(size - 10, size * 0.2f);
        title.Rect.AnchoredPosition = new Vector2(0, -2);
        title.AutoSize = true;
        title.FontSizeMin = 12;
        title.FontSizeMax = size * 0.13f;
        title.WordWrap = false;
        tile.SceneObject.AddComponent<PersonalOfferLayoutRewardItem>(r =>
        {
            r.rewardImage = image;
            r.imageHolder = holder.SceneObject;
            r.titleTxt = title;
            r.countTxt = count;
        });
        return tile.SceneObject;
    });

    private static GridLayout RewardsGrid(SceneObject parent, Vector2 size, Vector2 cell, TextAnchor alignment = TextAnchor.Center)
    {
        var rect = Ui.Rect(parent, "Rewards", size);
        var grid = rect.SceneObject.AddComponent<GridLayout>();
        grid.CellSize = cell;
        grid.Spacing = new Vector2(16, 16);
        grid.ChildAlignment = alignment;
        return grid;
    }

    private static void Currencies(PersonalOfferLayout layout)
    {
        // The picture names do not all follow the fields: vipPoints takes "vip" and zestgold takes
        // "cash".
        layout.coins = ShopArt.Ui("coins");
        layout.energy = ShopArt.Ui("energy");
        layout.gems = ShopArt.Ui("gems");
        layout.vipPoints = ShopArt.Ui("vip");
        layout.zestgold = ShopArt.Ui("cash");
        layout.zestcoin = ShopArt.Ui("zestcoin");
    }

    // The price button: gems with their icon, or the store price.
    private static Button PriceButton(SceneObject parent, PersonalOfferConfig offer, Vector2 size, out IAPPriceComponent? price)
    {
        // Stays null for a gem price, so the layout's iapPriceComponent is null for such offers
        // and the gem amount is written once, below.
        price = null;
        // A gem cost above 0 wins even if the offer also has a store cost; 0 or less gives the
        // store button.
        if (offer.gemsCost > 0)
        {
            var (gemButton, gemLabel) = ShopArt.IconButton(parent, "BuyButton", ButtonKind.Accent, size, ShopArt.Ui("gems"), size.Y * 0.6f);
            gemLabel.Text = offer.gemsCost.ToString(System.Globalization.CultureInfo.CurrentCulture);
            return gemButton;
        }
        var button = Ui.Button(parent, "BuyButton", "", ButtonKind.Accent, size);
        // Relies on Ui.Button making a child named "Label" that carries a Label component; without
        // it this line throws.
        var label = button.SceneObject.Find("Label")!.GetComponent<Label>()!;
        // The offer's own cost text comes first. The price component gets the same label, so
        // whatever it writes there replaces this text.
        label.Text = offer.cost;
        price = button.SceneObject.AddComponent<IAPPriceComponent>(p => p._priceText = label);
        return button;
    }

    private static Image Ribbon(SceneObject parent, out Label text, float width)
    {
        // Height and text size follow the width: 250 gives a 105 high ribbon with size 50 text,
        // 180 gives 75.6 and 36.
        var ribbon = Ui.Panel(parent, "Discount", new Vector2(width, width * 0.42f), PanelKind.Pill);
        ribbon.Color = ShopArt.Ribbon;
        ribbon.OutlineWidth = 5;
        ribbon.OutlineColor = Style.Colors.White;
        ribbon.ShadowColor = Style.Colors.Shadow;
        ribbon.ShadowSoftness = 8;
        ribbon.ShadowOffset = new Vector2(0, -4);
        // The tilt is set on the ribbon, so the label, its child, turns with it.
        ribbon.Transform.LocalRotation = 12f;
        text = ShopArt.Title(ribbon.SceneObject, "Value", width * 0.2f);
        text.Rect.Stretch(10, 4, 10, 4);
        text.OutlineColor = Style.Colors.PinkDark;
        return ribbon;
    }

    private static Label Timer(SceneObject parent, float width)
    {
        var pill = Ui.Panel(parent, "Timer", new Vector2(width, 64), PanelKind.Pill);
        var clock = Ui.Image(pill.SceneObject, "Clock", ShopArt.Ui("timer"), new Vector2(46));
        clock.Rect.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        clock.Rect.AnchoredPosition = new Vector2(14, 0);
        var text = ShopArt.Text(pill.SceneObject, "TimerText", 32);
        // The left inset of 60 is where the clock ends: 14 offset plus 46 width.
        text.Rect.Stretch(60, 4, 14, 4);
        // Returns the label, not the pill, because the layout needs the text; callers position the
        // pill through the label's parent.
        return text;
    }

    /// <summary>The full card (the personal offer popup).</summary>
    public static SceneObject Full(SceneObject? parent, PersonalOfferConfig offer)
    {
        var (fill, edge) = ShopArt.Theme(offer.theme);
        var card = Ui.Panel(parent!, "PersonalOfferLayout", FullSize, PanelKind.Card);
        PopupLook.ApplyCard(card);
        var header = Ui.Panel(card.SceneObject, "Header", new Vector2(0, 170), PanelKind.Header);
        // Anchor sets the top pivot, then AnchorMin and AnchorMax spread the anchors to both top
        // corners, so a width delta of 0 means as wide as the card. Calling Anchor after them
        // would undo the spread.
        header.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        header.Rect.AnchorMin = new Vector2(0, 1);
        header.Rect.AnchorMax = new Vector2(1, 1);
        header.Rect.SizeDelta = new Vector2(0, 170);
        PopupLook.ApplyHeader(header, fill);
        var title = ShopArt.Title(header.SceneObject, "Title", 60);
        title.Rect.Stretch(150, 20, 150, 20);
        title.OutlineColor = edge;

        // The sunburst plate with the offer's picture, a turning halo behind it.
        var halo = Ui.Image(card.SceneObject, "Halo", ShopArt.Shop("sparkle"), new Vector2(430));
        halo.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f));
        // The picture sits 90 right of the middle to make room for the barista: on a 920 card the
        // halo begins at 550 - 215 = 335 and the avatar ends at 190 + 125 = 315.
        halo.Rect.AnchoredPosition = new Vector2(90, -400);
        halo.Color = Color.White.WithAlpha(0.55f);
        halo.SceneObject.AddComponent<GlowRotatingComponent>(g => g._glowImage = halo);
        var plate = Ui.Panel(card.SceneObject, "Plate", new Vector2(330), PanelKind.Pill);
        plate.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f));
        // Same centre as the halo, so move both together; 430 against 330 leaves a rim 50 wide
        // around the plate.
        plate.Rect.AnchoredPosition = new Vector2(90, -400);
        plate.Color = fill.WithAlpha(0.35f);
        plate.OutlineWidth = 6;
        plate.OutlineColor = fill;
        Ui.Image(plate.SceneObject, "Picture", ShopArt.Shop(offer.picture), new Vector2(300));

        // The barista who brings the offer.
        var avatar = Ui.Panel(card.SceneObject, "Avatar", new Vector2(250), PanelKind.Pill);
        avatar.Rect.Anchor(new Vector2(0, 1), new Vector2(0.5f, 0.5f));
        avatar.Rect.AnchoredPosition = new Vector2(190, -420);
        avatar.Color = Style.Colors.Cream;
        avatar.OutlineColor = edge;
        Ui.Image(avatar.SceneObject, "Face", ShopArt.Load("sprites/avatars/customer_3.png"), new Vector2(210));
        // The barista steps in from the side and sways gently while the offer shows.
        avatar.SceneObject.AddComponent<PopupDecorationMoveComponent>(d =>
        {
            d._initValue = new Vector2(-120, 0);
            d._showDelay = 0.1f;
            d._showDuration = 0.45f;
            d._loopMoving = true;
            d._moveOffset = new Vector2(0, 10);
            d._moveDuration = 1.4f;
        });

        var ribbon = Ribbon(card.SceneObject, out var discount, 250);
        ribbon.Rect.Anchor(new Vector2(1, 1), new Vector2(0.5f, 0.5f));
        ribbon.Rect.AnchoredPosition = new Vector2(-150, -240);
        ribbon.SceneObject.AddComponent<PopupDecorationScaleComponent>(d =>
        {
            // Growth from 0.3 scale is set to begin at 0.25 and last until 0.6, overlapping the
            // barista's entrance, which is set for 0.1 to 0.55.
            d._initValue = new Vector2(0.3f);
            d._showDelay = 0.25f;
            d._showDuration = 0.35f;
        });

        var caption = ShopArt.Text(card.SceneObject, "Caption", 36, color: Style.Colors.CoffeeLight);
        caption.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        caption.Rect.SizeDelta = new Vector2(700, 50);
        caption.Rect.AnchoredPosition = new Vector2(0, -600);
        LabelTextTarget.Localize(caption, ShopTerms.YouGet);

        // Top alignment keeps a single row clear of the timer. Five tiles take 814 of the 840
        // width, and their row spans 660 to 828 below the card's top, while the timer begins at
        // 1130 - 200 - 64 = 866. Centred, the row would lie at 756 to 924 and meet it.
        var grid = RewardsGrid(card.SceneObject, new Vector2(840, 360), new Vector2(150, 168), TextAnchor.Top);
        var gridRect = UIRect.Of(grid.SceneObject);
        gridRect.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        gridRect.AnchoredPosition = new Vector2(0, -660);

        var timer = Timer(card.SceneObject, 300);
        UIRect.Of(timer.SceneObject.Parent!).Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        UIRect.Of(timer.SceneObject.Parent!).AnchoredPosition = new Vector2(0, 200);

        var buy = PriceButton(card.SceneObject, offer, new Vector2(460, 130), out var price);
        UIRect.Of(buy.SceneObject).Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        // The button's top is at 50 + 130 = 180, which leaves 20 below the timer at 200.
        UIRect.Of(buy.SceneObject).AnchoredPosition = new Vector2(0, 50);

        var layout = card.SceneObject.AddComponent<PersonalOfferLayout>(l =>
        {
            l.titleTxt = title;
            l.saleValueTxt = discount;
            l.timerTxt = timer;
            l.rewardItem = RewardLine(150);
            l.rewardsHolder = grid.SceneObject;
            l.avatar = avatar.SceneObject;
            l.iapPriceComponent = price;
            Currencies(l);
        });
        // Connected after AddComponent because the handler is a method of the layout it returns.
        buy.OnClick.AddListener(layout.BuyBtnClicked);
        return card.SceneObject;
    }

    /// <summary>The compact banner (the shop's featured section).</summary>
    public static SceneObject Short(SceneObject? parent, PersonalOfferConfig offer)
    {
        var (fill, edge) = ShopArt.Theme(offer.theme);
        var card = Ui.Panel(parent!, "ShortPersonalOfferLayout", ShortSize, PanelKind.Card);
        card.OutlineWidth = 6;
        card.OutlineColor = fill;
        var band = Ui.Panel(card.SceneObject, "Band", new Vector2(300, 0), PanelKind.Header);
        band.Rect.AnchorMin = new Vector2(0, 0);
        band.Rect.AnchorMax = new Vector2(0, 1);
        band.Rect.Pivot = new Vector2(0, 0.5f);
        // With the anchors spread over the card's height, -24 means 24 less than the card: 330
        // gives 306, a margin of 12 above and below that matches the 12 on the left.
        band.Rect.SizeDelta = new Vector2(300, -24);
        band.Rect.AnchoredPosition = new Vector2(12, 0);
        band.Color = fill.WithAlpha(0.45f);
        band.ShadowColor = Color.Clear;
        Ui.Image(band.SceneObject, "Picture", ShopArt.Shop(offer.picture), new Vector2(250));
        var ribbon = Ribbon(card.SceneObject, out var discount, 180);
        ribbon.Rect.Anchor(new Vector2(0, 1), new Vector2(0.5f, 0.5f));
        ribbon.Rect.AnchoredPosition = new Vector2(250, -46);

        var title = ShopArt.Text(card.SceneObject, "Title", 44, alignment: TextAnchor.Left);
        title.Rect.Anchor(new Vector2(0, 1), new Vector2(0, 1));
        title.Rect.SizeDelta = new Vector2(420, 64);
        // Title, rewards and timer share the left edge at 330, which is 18 past the band's end at
        // 12 + 300 = 312.
        title.Rect.AnchoredPosition = new Vector2(330, -22);
        title.AutoSize = true;
        title.FontSizeMin = 26;
        title.FontSizeMax = 44;
        title.WordWrap = false;

        var rewards = Ui.Rect(card.SceneObject, "Rewards", new Vector2(640, 112));
        rewards.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        // Raised 12 from the middle, the row spans 121 to 233 above the card's bottom, between the
        // buy button's top at 18 + 96 = 114 and the title's lower edge at 330 - 22 - 64 = 244.
        rewards.AnchoredPosition = new Vector2(330, 12);
        var row = rewards.SceneObject.AddComponent<HorizontalLayout>();
        row.Spacing = 10;
        row.ChildAlignment = TextAnchor.Left;
        // With control and expansion off, the tiles keep their own 100 by 112 size; five of them
        // with spacing take 540 of the 640 width.
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;

        var timer = Timer(card.SceneObject, 230);
        UIRect.Of(timer.SceneObject.Parent!).Anchor(new Vector2(0, 0), new Vector2(0, 0));
        UIRect.Of(timer.SceneObject.Parent!).AnchoredPosition = new Vector2(330, 22);

        var buy = PriceButton(card.SceneObject, offer, new Vector2(250, 96), out var price);
        UIRect.Of(buy.SceneObject).Anchor(new Vector2(1, 0), new Vector2(1, 0));
        UIRect.Of(buy.SceneObject).AnchoredPosition = new Vector2(-26, 18);
        // The banner is coloured from fill alone; edge is here because Theme returns both.
        _ = edge;

        var layout = card.SceneObject.AddComponent<PersonalOfferLayout>(l =>
        {
            l.titleTxt = title;
            l.saleValueTxt = discount;
            l.timerTxt = timer;
            l.rewardItem = RewardLine(100);
            l.rewardsHolder = rewards.SceneObject;
            l.iapPriceComponent = price;
            Currencies(l);
        });
        buy.OnClick.AddListener(layout.BuyBtnClicked);
        return card.SceneObject;
    }

    /// <summary>The reward grid of the success popup (no title, price or countdown).</summary>
    public static PersonalOfferLayout RewardsOnly(SceneObject parent, Vector2 size)
    {
        // The caller chooses the area, and the tiles are centred in it by the helper's default
        // alignment.
        var grid = RewardsGrid(parent, size, new Vector2(170, 190));
        return grid.SceneObject.AddComponent<PersonalOfferLayout>(l =>
        {
            // Only the tile, the holder and the currency icons are set, so PersonalOfferLayout
            // cannot count on having a title, discount, timer, avatar or price component.
            l.rewardItem = RewardLine(170);
            l.rewardsHolder = grid.SceneObject;
            Currencies(l);
        });
    }
}
