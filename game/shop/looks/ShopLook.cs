/*
 * Lays out the shop popup in code and wires it to one ShopControllerScript. Build links the extra
 * offers to the store catalogue, creates the card, header and tabs, and fills a scroll list with
 * sections whose heights are computed from their slot counts. Section makes the captioned blocks,
 * Grid fills them through ShopItemLook, and ReachPanel and Tab make the remaining pieces. The
 * controller is added after these parts because it receives references to them, and the button
 * handlers come after the controller. The result is returned with its content inactive.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.Purchasing.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.Shop;

/// <summary>
/// Builds the shop screen from the shop data: a dimmed screen with a tall card, a gold header with the title and
/// the close button, the three tabs, and the scrolling sections: the featured offer, the daily deals with their
/// countdown and refresh button, boxes, energy, gem packs, coin packs and the VIP panel. Starts hidden.
/// </summary>
public static class ShopLook
{
    public static readonly Vector2 CardSize = new(1020, 1780);
    /// <summary>
    /// The card's width of 1020 less the list's inset of 20 on either side.
    /// </summary>
    private const float ListWidth = 980;
    /// <summary>
    /// Space kept free at the top of a section: the caption ends 12 + 70 = 82 below the edge, and
    /// grids, the offer holder and the VIP panel start at 90.
    /// </summary>
    private const float CaptionHeight = 90;
    /// <summary>
    /// Used both as the grid's spacing and in the height sums, so rows and section heights stay in
    /// step.
    /// </summary>
    private const float SlotGap = 20;

    /// <summary>
    /// The parent and config must not be null. The call also writes to the config, since it sets
    /// iapConfig on its extra slots.
    /// </summary>
    public static ShopControllerScript Build(SceneObject parent, ShopConfig config, IReadOnlyList<IAPConfig> catalogue)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(config);
        // Matches product ids exactly, including case; a slot with no match gets null, replacing
        // any earlier link. This must run before the grids are built, because each slot copies its
        // extra's iapConfig at that moment.
        foreach (var slot in config.ExtraSlots)
            slot.iapConfig = catalogue.FirstOrDefault(c => string.Equals(c.Id, slot.productId, StringComparison.Ordinal));

        var root = UIRect.Create("ShopPopup", parent).Stretch();
        var content = UIRect.Create("Content", root.SceneObject).Stretch();
        // The popup starts both fully transparent and, at the end of Build, inactive. Activating
        // the content alone would therefore show nothing until the alpha is raised too.
        content.SceneObject.AddComponent<OpacityGroup>().Alpha = 0f;
        content.SceneObject.AddComponent<InputBlocker>().Color = Style.Colors.Dim;

        var card = Ui.Panel(content.SceneObject, "Card", CardSize, PanelKind.Card);
        PopupLook.ApplyCard(card);
        card.Color = Style.Colors.Cream;
        var header = Ui.Panel(card.SceneObject, "Header", new Vector2(0, 170), PanelKind.Header);
        // Anchored to both top corners with a width delta of 0, the header follows the card's full
        // width and keeps a height of 170.
        header.Rect.AnchorMin = new Vector2(0, 1);
        header.Rect.AnchorMax = new Vector2(1, 1);
        header.Rect.Pivot = new Vector2(0.5f, 1);
        header.Rect.SizeDelta = new Vector2(0, 170);
        PopupLook.ApplyHeader(header, ShopArt.Gold);
        var icon = Ui.Image(header.SceneObject, "Icon", ShopArt.Ui("shop"), new Vector2(112));
        icon.Rect.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        icon.Rect.AnchoredPosition = new Vector2(40, 0);
        var title = ShopArt.Title(header.SceneObject, "Title", 70);
        // The side insets of 180 clear the icon, which ends at 40 + 112 = 152, and the close
        // button, which takes up 28 + 104 = 132 on the right. Equal insets keep the title centred.
        title.Rect.Stretch(180, 20, 180, 20);
        title.OutlineColor = ShopArt.GoldDark;
        LabelTextTarget.Localize(title, ShopTerms.Title);
        var close = BackButtonTarget.Mark(Ui.IconButton(header.SceneObject, "CloseButton", ShopArt.Ui("close"), ButtonKind.Secondary, 104));
        UIRect.Of(close.SceneObject).Anchor(new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        UIRect.Of(close.SceneObject).AnchoredPosition = new Vector2(-28, 0);

        var tabs = Ui.Rect(card.SceneObject, "Tabs", new Vector2(960, 110));
        tabs.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        // The header is 170 high, so the tabs start 16 below it.
        tabs.AnchoredPosition = new Vector2(0, -186);
        // The VIP tab sits in a holder of its own with the same size as the row, so the controller
        // can hide it without touching the other two, and its x offset still counts from the same
        // centre.
        var vipTabs = Ui.Rect(tabs.SceneObject, "VipTabs", new Vector2(960, 110)).SceneObject;
        // Tabs are 300 wide and their centres 320 apart, which leaves gaps of 20 and a total width
        // of 940 within the row's 960.
        var shopTab = Tab(tabs.SceneObject, "Shop", ShopTerms.ShopTab, -320);
        var packsTab = Tab(tabs.SceneObject, "Packs", ShopTerms.PacksTab, 0);
        var vipTab = Tab(vipTabs, "Vip", ShopTerms.VipTab, 320);

        var list = Ui.ScrollList(card.SceneObject, "List", new Vector2(ListWidth, 0), spacing: 0);
        // The top inset of 316 is the tabs' offset of 186, their height of 110 and a gap of 20.
        // Moving or resizing the header or tabs means changing it as well.
        UIRect.Of(list.SceneObject).Stretch(20, 20, 20, 316);
        list.MovementType = MovementType.Clamped;
        var listContent = list.Content!;

        var featured = Section(listContent.SceneObject, "FeaturedSection", ShopTerms.Featured, CaptionHeight + OfferLayoutLook.ShortSize.Y + 30);
        var holder = Ui.Rect(featured.SceneObject, "OfferHolder", OfferLayoutLook.ShortSize);
        holder.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        holder.AnchoredPosition = new Vector2(0, -CaptionHeight);

        // At least one daily slot is built, even when the config asks for zero or fewer.
        var dailyCount = Math.Max(1, config.dailyDealSlots);
        // Whole-number division that rounds up to rows of three: 3 slots give 5 / 3 = 1 row, 4
        // give 6 / 3 = 2.
        var dailyRows = (dailyCount + 2) / 3;
        // The extra 80 at the bottom holds the next-free-refresh text, which reaches 18 + 50 = 68
        // up from the edge. With 6 slots the height is 90 + 2 * 400 + 80 = 970.
        var daily = Section(listContent.SceneObject, "DailyDealsSection", ShopTerms.DailyDeals, CaptionHeight + dailyRows * (ShopItemLook.Size.Y + SlotGap) + 80);
        var timer = ShopArt.Text(daily.SceneObject, "RefreshTimer", 32, color: Style.Colors.CoffeeLight, alignment: TextAnchor.Left);
        timer.Rect.Anchor(new Vector2(0, 1), new Vector2(0, 1));
        timer.Rect.SizeDelta = new Vector2(360, 40);
        timer.Rect.AnchoredPosition = new Vector2(330, -28);
        var (refresh, refreshPrice) = ShopArt.IconButton(daily.SceneObject, "RefreshButton", ButtonKind.Primary, new Vector2(250, 80), ShopArt.Shop("refresh"), 54);
        UIRect.Of(refresh.SceneObject).Anchor(new Vector2(1, 1), new Vector2(1, 1));
        UIRect.Of(refresh.SceneObject).AnchoredPosition = new Vector2(-20, -6);
        var dailySlots = Grid(daily.SceneObject, "DailyDeals", dailyCount, ShopItemType.Daily, null);
        var nextFree = ShopArt.Text(daily.SceneObject, "NextFreeRefresh", 30, bold: false, color: Style.Colors.CoffeeLight);
        nextFree.Rect.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        nextFree.Rect.SizeDelta = new Vector2(ListWidth - 60, 50);
        nextFree.Rect.AnchoredPosition = new Vector2(0, 18);

        // An empty box list still gets one slot. The extra sections below have no such minimum:
        // with no items they get an empty grid but keep the height of one row.
        var boxCount = Math.Max(1, config.shopBoxItemConfigs.Count);
        var boxes = Section(listContent.SceneObject, "BoxesSection", ShopTerms.Boxes, RowHeight(boxCount));
        var boxSlots = Grid(boxes.SceneObject, "Boxes", boxCount, ShopItemType.Boxes, null);

        var energy = Section(listContent.SceneObject, "EnergySection", ShopTerms.Energy, RowHeight(config.energyItems.Count));
        var energySlots = Grid(energy.SceneObject, "Energy", config.energyItems.Count, ShopItemType.Extra, config.energyItems);
        var gems = Section(listContent.SceneObject, "GemsSection", ShopTerms.Gems, RowHeight(config.gemsItems.Count));
        var gemSlots = Grid(gems.SceneObject, "Gems", config.gemsItems.Count, ShopItemType.Extra, config.gemsItems);
        var coins = Section(listContent.SceneObject, "CoinsSection", ShopTerms.Coins, RowHeight(config.coinsItems.Count));
        var coinSlots = Grid(coins.SceneObject, "Coins", config.coinsItems.Count, ShopItemType.Extra, config.coinsItems);

        // The extra 190 is the reach panel's height of 170 plus a gap of 20. The grid's top is
        // moved down by the same 190, so the two numbers must change together.
        var vip = Section(listContent.SceneObject, "VipSection", ShopTerms.Vip, RowHeight(config.vipItems.Count) + 190);
        var reach = ReachPanel(vip.SceneObject, out var reachTitle, out var reachPoints, out var reachButton, out var reachPrice);
        var vipSlots = Grid(vip.SceneObject, "Vip", config.vipItems.Count, ShopItemType.Extra, config.vipItems, top: CaptionHeight + 190);

        // The slot arrays keep the order of the grids, and for extras the order of the config
        // lists, so an index means the same offer in both.
        var shop = root.SceneObject.AddComponent<ShopControllerScript>(s =>
        {
            s.content = content.SceneObject;
            s.scrollRect = list;
            s.scrollRectContentTransform = listContent;
            s.boxBlockTransform = boxes.SceneObject;
            s.refreshPrice = config.refreshPrice;
            s.refreshPriceTxt = refreshPrice;
            s.dailyDealsRefreshTimerTxt = timer;
            s.dailyDealsNextFreeIncreaseTxt = nextFree;
            s.dailyDealsItems = dailySlots;
            s.boxItems = boxSlots;
            s.energyItems = energySlots;
            s.gemsItems = gemSlots;
            s.coinsItems = coinSlots;
            s.vipItems = vipSlots;
            s.shopDailyFreeItemConfigs = config.shopDailyFreeItemConfigs;
            s.shopForcedInitialDailyItemConfigs = config.shopForcedInitialDailyItemConfigs;
            s.shopDailyItemConfigs = config.shopDailyItemConfigs;
            s.shopBoxItemConfigs = config.shopBoxItemConfigs;
            s.featuredSection = featured.SceneObject;
            s.personalOfferHolder = holder.SceneObject;
            s.shopBtn = shopTab.SceneObject;
            s.packsBtn = packsTab.SceneObject;
            s.vipBtn = vipTab.SceneObject;
            s.vipTabsRoot = vipTabs;
            s.coinsPanel = coins.SceneObject;
            s.gemsPanel = gems.SceneObject;
            s.energyPanel = energy.SceneObject;
            // The packs panel is the gem section itself, the same object as gemsPanel, so hiding
            // or moving one affects both.
            s.packsPanel = gems.SceneObject;
            s.vipPanel = vip.SceneObject;
            s.reachVipLevelTxt = reachTitle;
            s.getVipLevelPointsTxt = reachPoints;
            s.reachVipLevelPriceBtnTxt = reachPrice;
            s.reachVipLevelPanel = reach;
            s.reachVipLevelBtn = reachButton.SceneObject;
        });
        // These handlers are methods of the controller, so they can be attached only after it has
        // been added.
        close.OnClick.AddListener(shop.CloseBtnClicked);
        refresh.OnClick.AddListener(shop.RefreshBtnClicked);
        reachButton.OnClick.AddListener(shop.ReachNextVipLevelClicked);
        shopTab.OnClick.AddListener(shop.ShopBtnClicked);
        packsTab.OnClick.AddListener(shop.PacksBtnClicked);
        vipTab.OnClick.AddListener(shop.VipBtnClicked);
        // Hiding this button uncovers the gold look beneath it, so the popup starts with the shop
        // tab shown as selected.
        shopTab.SceneObject.SetActive(false);
        // Only the content is switched off. The root, which carries the controller, stays active.
        content.SceneObject.SetActive(false);
        return shop;
    }

    /// <summary>
    /// Height of a section with a caption, rows of three slots and 20 spare at the bottom. For 4
    /// slots it is 90 + 2 * 400 + 20 = 910; 0 slots count as one row and give 510.
    /// </summary>
    private static float RowHeight(int slots) => CaptionHeight + Math.Max(1, (slots + 2) / 3) * (ShopItemLook.Size.Y + SlotGap) + 20;

    // A section of the list: its caption at the top; its height is fixed, so the scroll targets are known.
    private static UIRect Section(SceneObject list, string name, string captionTerm, float height)
    {
        var section = Ui.Rect(list, name, new Vector2(ListWidth, height));
        var caption = ShopArt.Text(section.SceneObject, "Caption", 48, alignment: TextAnchor.Left);
        caption.Rect.Anchor(new Vector2(0, 1), new Vector2(0, 1));
        caption.Rect.SizeDelta = new Vector2(400, 70);
        caption.Rect.AnchoredPosition = new Vector2(30, -12);
        LabelTextTarget.Localize(caption, captionTerm);
        return section;
    }

    /// <summary>
    /// Fills a section with count slots in rows of three and returns their controllers in order.
    /// When extras is given it must hold at least count items, as it is indexed up to count - 1;
    /// null means the slots have no extra config. The top is the distance from the section's upper
    /// edge, by default just below the caption.
    /// </summary>
    private static ShopItemControllerScript?[] Grid(SceneObject section, string name, int count, ShopItemType type, List<ShopExtraItemConfig>? extras,
        float top = CaptionHeight)
    {
        var rect = Ui.Rect(section, name + "Grid", new Vector2(ListWidth - 20, 0));
        rect.AnchorMin = new Vector2(0.5f, 1);
        rect.AnchorMax = new Vector2(0.5f, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        // The same row count as in RowHeight, so the grid fits the height its section reserved;
        // the two must round alike.
        rect.SizeDelta = new Vector2(ListWidth - 20, Math.Max(1, (count + 2) / 3) * (ShopItemLook.Size.Y + SlotGap));
        rect.AnchoredPosition = new Vector2(0, -top);
        var grid = rect.SceneObject.AddComponent<GridLayout>();
        grid.CellSize = ShopItemLook.Size;
        grid.Spacing = new Vector2(SlotGap, SlotGap);
        grid.ChildAlignment = TextAnchor.Top;
        grid.Constraint = GridConstraint.FixedColumnCount;
        // The row sums divide by 3 to match this column count, so a change here has to be made
        // there too.
        grid.ConstraintCount = 3;
        var slots = new ShopItemControllerScript?[count];
        // The index serves as name suffix, place in extras and tier. Extras must therefore be
        // listed smallest first for the pack pictures to grow with the offers.
        for (var i = 0; i < count; i++) slots[i] = ShopItemLook.Build(rect.SceneObject, name + i, type, extras?[i], i);
        return slots;
    }

    /// <summary>
    /// Builds the strip above the VIP packs and hands its two labels, button and price label back
    /// through out parameters, so that Build can pass them to the controller and attach the click
    /// handler. The texts are left empty here.
    /// </summary>
    private static SceneObject ReachPanel(SceneObject section, out Label title, out Label points, out Button button, out Label price)
    {
        var panel = Ui.Panel(section, "ReachNextVip", new Vector2(ListWidth - 40, 170), PanelKind.Card);
        panel.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        panel.Rect.AnchoredPosition = new Vector2(0, -CaptionHeight);
        panel.OutlineWidth = 5;
        panel.OutlineColor = Style.Colors.Pink;
        // The crown takes up the first 110 from the left edge, which is why both texts start at
        // 130.
        Ui.Image(panel.SceneObject, "Crown", ShopArt.Ui("vip"), new Vector2(110)).Rect.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        title = ShopArt.Text(panel.SceneObject, "ReachTitle", 40, alignment: TextAnchor.Left);
        title.Rect.Anchor(new Vector2(0, 1), new Vector2(0, 1));
        // The title ends at 130 + 520 = 650, while the button starts at 940 - 24 - 250 = 666, so a
        // wider text would run under the button.
        title.Rect.SizeDelta = new Vector2(520, 60);
        title.Rect.AnchoredPosition = new Vector2(130, -26);
        points = ShopArt.Text(panel.SceneObject, "ReachPoints", 32, bold: false, color: Style.Colors.CoffeeLight, alignment: TextAnchor.Left);
        points.Rect.Anchor(new Vector2(0, 0), new Vector2(0, 0));
        points.Rect.SizeDelta = new Vector2(520, 50);
        points.Rect.AnchoredPosition = new Vector2(130, 30);
        (button, price) = ShopArt.IconButton(panel.SceneObject, "ReachButton", ButtonKind.Accent, new Vector2(250, 100), ShopArt.Ui("gems"), 58);
        UIRect.Of(button.SceneObject).Anchor(new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        UIRect.Of(button.SceneObject).AnchoredPosition = new Vector2(-24, 0);
        return panel.SceneObject;
    }

    // A tab: the selected look (gold, always there) under a cream button that hides while its tab is on show.
    private static Button Tab(SceneObject parent, string name, string term, float x)
    {
        // The holder stays in place whichever look is showing. Only the button is returned, and
        // hiding it leaves the gold panel visible.
        var holder = Ui.Rect(parent, name + "Tab", new Vector2(300, 100));
        holder.AnchoredPosition = new Vector2(x, 0);
        var selected = Ui.Panel(holder.SceneObject, "Selected", Vector2.Zero, PanelKind.Header);
        // Stretching replaces the zero size given above, so the panel fills the holder just as the
        // button does and is fully covered by it.
        selected.Rect.Stretch();
        selected.Color = ShopArt.Gold;
        selected.CornerRadius = Style.Radius.Medium;
        selected.OutlineWidth = Style.Outline;
        selected.OutlineColor = ShopArt.GoldDark;
        var selectedText = ShopArt.Text(selected.SceneObject, "Label", Style.FontSizes.Button);
        selectedText.Rect.Stretch(10, 6, 10, 6);
        LabelTextTarget.Localize(selectedText, term);
        var button = Ui.Button(holder.SceneObject, name + "Button", "", ButtonKind.Secondary, new Vector2(300, 100));
        UIRect.Of(button.SceneObject).Stretch();
        // Both labels use the same term, so the tab's text stays the same when the button is
        // hidden or shown.
        LabelTextTarget.Localize(button.SceneObject.Find("Label")!.GetComponent<Label>()!, term);
        return button;
    }
}
