/*
 * Builds the collection popups in code: each public popup method creates a tree of panels, labels
 * and buttons under the given parent, adds the popup's component with its references filled in,
 * and returns it. Frame supplies the ribbon and close button for the album, info, exchange and
 * drop rate popups, while the card set and card popups use FramedPopupLook directly and the gift
 * popups start from OpenGiftPopupLook. Repeated items such as rows, tiles and pages are handed
 * over as Prefab factories, which the components instantiate later. Click listeners that call a
 * component are attached after it exists. Positions are in the parent's units, with y growing
 * upwards.
 */
using System.Numerics;
using Engine.Core;
using Engine.Particles;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.Gifts.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.Collections;

/// <summary>
/// The collection popups in the game's look, each a cream card in a white frame over the dimmed screen: the album,
/// its info, the card set pages, one card, the exchange, the drop rates, and the two gift popups.
/// </summary>
public static class CollectionsPopupsLook
{
    /// <summary>
    /// Three tiles must fit a 960 wide row with gaps of 28: 3 * 290 + 2 * 28 = 926. Check that sum
    /// before changing this width, the gap or CollectionsPopup._cardSetsPerRow.
    /// </summary>
    public const float TileWidth = 290f;
    /// <summary>
    /// Three cards must fit a page row, which is 988 - 60 = 928 wide, with gaps of 30: 3 * 236 + 2
    /// * 30 = 768. The height of the card grid on a page also follows from this width.
    /// </summary>
    public const float PageCardWidth = 236f;

    /// <summary>
    /// Gives null when the picture can't be loaded, so a missing file doesn't stop the popup from
    /// being built.
    /// </summary>
    private static Sprite? UiSprite(string name) => Sprites.TryLoad("sprites/ui/" + name + ".png", out var s) ? s : null;

    // The shared frame: title ribbon, optional time chip and a close button; returns the card to fill.
    private static (FramedPopupLook.Parts Parts, Label Title, Label? Time, Button Close) Frame(SceneObject parent, string name, Vector2 size, Color header, bool timeChip)
    {
        var parts = FramedPopupLook.Build(parent, name, size, new Vector2(0, -30), 16);
        var card = parts.Card.SceneObject;
        var ribbon = Ui.Panel(card, "Ribbon", new Vector2(size.X - 120, 140), PanelKind.Header);
        ribbon.Rect.Anchor(new Vector2(0.5f, 1f));
        // Positive y is upwards, so the ribbon is raised 40 from its anchor on the card's top
        // edge.
        ribbon.Rect.AnchoredPosition = new Vector2(0, 40);
        PopupLook.ApplyHeader(ribbon, header);
        ribbon.RaycastTarget = false;
        var title = Ui.Label(ribbon.SceneObject, "Title", "", new Vector2(size.X - 200, 120), Style.FontSizes.Title, bold: true);
        PopupLook.ApplyTitle(title);
        // A long title shrinks on its single line, down to size 34, instead of wrapping out of the
        // ribbon.
        title.AutoSize = true;
        title.FontSizeMin = 34;
        title.FontSizeMax = Style.FontSizes.Title;
        title.WordWrap = false;
        Label? time = timeChip ? FramedPopupLook.TimeChip(card, new Vector2(0, -112)) : null;
        var close = CloseButton(parts.Frame.SceneObject);
        // The popup starts hidden. CollectionsPopupBase also reads this active flag: it ignores a
        // change of the current album while the content is off.
        parts.Content.SetActive(false);
        return (parts, title, time, close);
    }

    // The round close button at the frame's top right corner.
    private static Button CloseButton(SceneObject frame)
    {
        var close = BackButtonTarget.Mark(Ui.IconButton(frame, "Close", UiSprite("close"), ButtonKind.Secondary, 110));
        UIRect.Of(close.SceneObject).Anchor(new Vector2(1f, 1f), new Vector2(0.5f));
        // The centre lies 34 inside both edges. With a half size of 55, the button therefore
        // reaches 55 - 34 = 21 beyond the frame's corner.
        UIRect.Of(close.SceneObject).AnchoredPosition = new Vector2(-34, -34);
        return close;
    }

    /// <summary>
    /// Centres a rect horizontally and puts its middle, not its top, fromTop below the parent's top
    /// edge. A bar 60 high at 215 covers 185 to 245. To start an element at a given depth, pass
    /// that depth plus half its height. It resets x to 0, so a caller that needs a sideways offset
    /// has to set AnchoredPosition afterwards.
    /// </summary>
    private static UIRect At(UIRect rect, float fromTop)
    {
        rect.Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f));
        rect.AnchoredPosition = new Vector2(0, -fromTop);
        return rect;
    }

    /// <summary>
    /// Creates an empty container that arranges its children in a row or column, depending on T.
    /// </summary>
    private static SceneObject Layout<T>(SceneObject parent, string name, Vector2 size, float spacing) where T : HorizontalOrVerticalLayout, new()
    {
        var rect = Ui.Rect(parent, name, size);
        var layout = rect.SceneObject.AddComponent<T>();
        layout.Spacing = spacing;
        layout.ChildAlignment = TextAnchor.Center;
        // With sizing and stretching off, the children keep the size they were built with and the
        // layout merely places them. The containers in this class are therefore sized by hand to
        // fit their contents.
        layout.ChildControlWidth = layout.ChildControlHeight = layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        return rect.SceneObject;
    }

    /// <summary>A reward item template: the game's item tile of <paramref name="size"/>.</summary>
    public static Prefab RewardTemplate(float size = 150f) =>
        new("Reward", parent => InventoryItemViewLook.Create<OpenGiftRewardItem>(parent ?? throw new ArgumentNullException(nameof(parent)), "Reward", size).SceneObject);

    /// <summary>
    /// Stacks the album screen from the top: progress bar, set grid and reward panel are placed by
    /// their distance from the card's top edge, the two buttons by their distance from its bottom
    /// edge. A change of height in the upper part means moving what follows.
    /// </summary>
    public static CollectionsPopup Album(SceneObject parent)
    {
        var (parts, title, time, close) = Frame(parent, "CollectionsPopup", new Vector2(1020, 1780), Style.Colors.PinkDark, timeChip: true);
        var card = parts.Card.SceneObject;

        var bar = Ui.ProgressBar(card, "AlbumProgress", new Vector2(700, 60), Style.Colors.MintDark);
        At(UIRect.Of(bar.SceneObject), 215);
        var progress = Ui.Label(bar.SceneObject, "ProgressText", "", new Vector2(700, 60), 40, bold: true, color: Style.Colors.Coffee);
        progress.RaycastTarget = false;
        var cardsIcon = Ui.Image(card, "CardsIcon", UiSprite("albums"), new Vector2(96));
        // At supplies the anchor and pivot, then the position is replaced to add the sideways
        // offset. The icon covers -448 to -352, just left of the bar, which begins at -350, and
        // shares its depth of 215.
        At(cardsIcon.Rect, 215).AnchoredPosition = new Vector2(-400, -215);

        // High enough for two rows of tiles: 2 * 353.8 + 40 = 747.6, where the 40 covers the
        // single gap of 34. A tile is 1.22 times as high as it is wide, and the same factor sizes
        // the row template below.
        var grid = Layout<VerticalLayout>(card, "CardSets", new Vector2(960, 2 * (TileWidth * 1.22f) + 40), 34);
        // Half the grid's height is added to 290, so its top edge sits at 290 and its bottom at
        // about 1038, above the reward panel that starts at 1150.
        At(UIRect.Of(grid), 290 + (TileWidth * 1.22f + 20));

        var rewardPanel = Ui.Panel(card, "AlbumReward", new Vector2(900, 250), PanelKind.Inset);
        // The panel's top is at 1150 and 125 is half its height, so it ends at 1400.
        At(rewardPanel.Rect, 1150 + 125);
        rewardPanel.RaycastTarget = false;
        // Available and Claimed both fill the reward panel, so one of them has to be off at any
        // time. CollectionsPopup.UpdateAlbumRewards switches them as a pair.
        var available = Ui.Rect(rewardPanel.SceneObject, "Available", Vector2.Zero).Stretch();
        var caption = Ui.Label(available.SceneObject, "Caption", "Complete the album for", new Vector2(860, 50), Style.FontSizes.Body, bold: true, color: Style.Colors.CoffeeLight);
        At(caption.Rect, 40);
        // Being a child of Available, the reward row disappears together with its caption once the
        // album's reward is claimed.
        var rewards = Layout<HorizontalLayout>(available.SceneObject, "Rewards", new Vector2(860, 170), 24);
        At(UIRect.Of(rewards), 150);
        var claimed = Ui.Rect(rewardPanel.SceneObject, "Claimed", Vector2.Zero).Stretch();
        var claimedText = Ui.Label(claimed.SceneObject, "Text", "Album complete!", new Vector2(860, 120), Style.FontSizes.Title, bold: true, color: Style.Colors.MintDark);
        claimedText.RaycastTarget = false;
        // Starts off to match an unclaimed album until UpdateAlbumRewards has run.
        claimed.SceneObject.SetActive(false);

        var exchange = PipButtonLook.Create<CardExchangeButton>(card, "CardExchangeButton", PackSprite("star_owned"), "Star exchange");
        var exchangeRect = UIRect.Of(exchange.SceneObject);
        exchangeRect.Anchor(new Vector2(0.5f, 0f), new Vector2(0.5f));
        exchangeRect.AnchoredPosition = new Vector2(-200, 150);
        // The label is found by its object name, so "Mark" must match what PipButtonLook creates.
        // If no such object is found, _pipText is null.
        exchange._pipText = exchange.SceneObject.FindDeep("Mark")?.GetComponent<Label>();
        var info = Ui.IconButton(card, "Info", UiSprite("info"), ButtonKind.Secondary, PipButtonLook.Size);
        var infoRect = UIRect.Of(info.SceneObject);
        infoRect.Anchor(new Vector2(0.5f, 0f), new Vector2(0.5f));
        infoRect.AnchoredPosition = new Vector2(200, 173);
        // The icon button is built without a text, so its caption is a separate label, centred on
        // the same x of 200 and placed below it.
        var infoCaption = Ui.Label(card, "InfoCaption", "How it works", new Vector2(300, 44), Style.FontSizes.Caption, bold: true);
        infoCaption.Rect.Anchor(new Vector2(0.5f, 0f), new Vector2(0.5f));
        infoCaption.Rect.AnchoredPosition = new Vector2(200, 75);

        // The callback passes the finished parts to the popup. _cardSetsPerRow isn't set here and
        // keeps its default of 3, which the row width and TileWidth are matched to.
        var popup = parts.Root.SceneObject.AddComponent<CollectionsPopup>(p =>
        {
            p._content = parts.Content;
            p._timeRemainingText = time;
            p._albumTitleText = title;
            p._albumProgressSlider = bar;
            p._progressText = progress;
            p._cardSetsLayoutGroup = grid;
            p._albumRewardsLayoutGroup = rewards;
            p._albumRewardsAvailableContainer = available.SceneObject;
            p._albumRewardsClaimedContainer = claimed.SceneObject;
            p._cardExchangeButton = exchange;
            p._cardSetsRowPrefab = CollectionsViewsLook.RowTemplate(new Vector2(960, TileWidth * 1.22f), 28);
            p._cardSetButtonPrefab = CollectionsViewsLook.SetTileTemplate(TileWidth);
            p._rewardPrefab = RewardTemplate(150);
        });
        // Both listeners are methods of the popup, so they can't be attached until AddComponent
        // has returned it.
        close.OnClick.AddListener(popup.ClosePopup);
        info.OnClick.AddListener(popup.ShowInfo);
        return popup;
    }

    private static Sprite? PackSprite(string name) => CollectionsViewsLook.PackSprite(name);

    public static CollectionsInfoPopup Info(SceneObject parent)
    {
        var (parts, title, _, close) = Frame(parent, "CollectionsInfoPopup", new Vector2(940, 1300), Style.Colors.Mint, timeChip: false);
        title.Text = "Card collections";
        var card = parts.Card.SceneObject;
        (string Sprite, string Text)[] steps =
        [
            ("card_pack_body_1", "Card packs come from orders, events and offers."),
            ("star_owned", "Collect every card of a set to win its reward."),
            ("gold_star", "Spare copies turn into stars: trade them for boxes!"),
        ];
        // Collects the rows in reading order. The array handed to the sequencer follows this order
        // and grows with the steps, so a new step needs no change there.
        var targets = new List<UITools.InfoTweenSequencer.InfoTween>();
        for (var i = 0; i < steps.Length; i++)
        {
            var row = Ui.Rect(card, "Step" + i, new Vector2(820, 300));
            // Rows are 300 high with centres 320 apart, at 250, 570 and 890, which leaves 20
            // between them. The third ends at 1040 on a popup 1300 high, so a fourth, centred at
            // 1210, would run to 1360 and past the bottom.
            At(row, 250 + i * 320);
            var picture = Ui.Image(row.SceneObject, "Picture", PackSprite(steps[i].Sprite), new Vector2(200));
            picture.Rect.AnchoredPosition = new Vector2(-300, 0);
            var text = Ui.Label(row.SceneObject, "Text", steps[i].Text, new Vector2(560, 240), Style.FontSizes.Body, TextAnchor.Left, bold: true);
            // The text covers -160 to 400 and the picture -400 to -200, so 40 stays free between
            // them within the 820 wide row.
            text.Rect.AnchoredPosition = new Vector2(120, 0);
            text.RaycastTarget = false;
            targets.Add(new UITools.InfoTweenSequencer.InfoTween { _target = row.Transform });
        }
        var popup = parts.Root.SceneObject.AddComponent<CollectionsInfoPopup>(p =>
        {
            p._content = parts.Content;
            p._infoTweenSequencer = new UITools.InfoTweenSequencer(UITools.InfoTweenSequencer.DefaultInitialDelay, targets.ToArray());
        });
        close.OnClick.AddListener(popup.ClosePopup);
        return popup;
    }

    /// <summary>
    /// Frame isn't used here, because each carousel page brings its own coloured header in place of
    /// a fixed ribbon.
    /// </summary>
    public static CardSetsPopup CardSets(SceneObject parent)
    {
        var parts = FramedPopupLook.Build(parent, "CardSetsPopup", new Vector2(1020, 1640), new Vector2(0, -30), 16);
        var card = parts.Card.SceneObject;
        // The popup's 1020 by 1640 less 16 on each side, the same 16 that is passed to Build. If
        // one of these numbers changes, the others must follow, or the pages no longer match the
        // card.
        var pageSize = new Vector2(988, 1608);
        var carousel = Ui.Carousel(card, "Carousel", pageSize);
        // Added before the popup's own component, which needs it for _cardSetsCarousel.
        var cells = parts.Root.SceneObject.AddComponent<CardSetsCarousel>(c =>
        {
            c._carousel = carousel;
            c._cellPrefab = CellTemplate(pageSize);
        });
        // The time chip and the close button belong to the frame and not to a page, so they stay
        // in place while the pages move.
        var time = FramedPopupLook.TimeChip(parts.Frame.SceneObject, new Vector2(0, 40));
        var close = CloseButton(parts.Frame.SceneObject);
        parts.Content.SetActive(false);
        var popup = parts.Root.SceneObject.AddComponent<CardSetsPopup>(p =>
        {
            p._content = parts.Content;
            p._cardSetsCarousel = cells;
            p._timeRemainingText = time;
        });
        close.OnClick.AddListener(popup.ClosePopup);
        return popup;
    }

    // One page: tinted background, coloured header with the set's picture, title and number; 3 × 3 cards; the reward; arrows.
    private static Prefab CellTemplate(Vector2 size) => new("CardSetPage", parent =>
    {
        // A page can't be built without a parent, so a null one fails at once with an
        // ArgumentNullException.
        var page = Ui.Rect(parent ?? throw new ArgumentNullException(nameof(parent)), "CardSetPage", size);
        var background = page.SceneObject.AddComponent<Image>();
        background.CornerRadius = 48;
        background.RaycastTarget = false;
        var header = Ui.Panel(page.SceneObject, "Header", new Vector2(size.X - 40, 230), PanelKind.Card);
        // The header is 230 high, so it covers 20 to 250 from the page's top.
        At(header.Rect, 135);
        header.CornerRadius = 40;
        header.RaycastTarget = false;
        var picture = Ui.Image(header.SceneObject, "Picture", null, new Vector2(190));
        picture.Rect.AnchoredPosition = new Vector2(-340, 0);
        var outline = Ui.Panel(header.SceneObject, "PictureRing", new Vector2(204), PanelKind.Pill);
        outline.Rect.AnchoredPosition = new Vector2(-340, 0);
        outline.Color = Color.Clear;
        outline.OutlineWidth = 0;
        outline.RaycastTarget = false;
        var name = Ui.Label(header.SceneObject, "Title", "", new Vector2(560, 110), Style.FontSizes.Title, TextAnchor.Left, bold: true, color: Style.Colors.TextOnDark);
        name.Rect.AnchoredPosition = new Vector2(90, 30);
        name.OutlineColor = Style.Colors.Coffee.WithAlpha(0.5f);
        name.OutlineWidth = 0.35f;
        // As on the popup ribbon, a long set name shrinks to as little as 34 on one line instead
        // of wrapping into the number below.
        name.AutoSize = true;
        name.FontSizeMin = 34;
        name.FontSizeMax = Style.FontSizes.Title;
        name.WordWrap = false;
        var number = Ui.Label(header.SceneObject, "Number", "", new Vector2(560, 60), Style.FontSizes.Body, TextAnchor.Left, bold: true, color: Style.Colors.TextOnDark);
        number.Rect.AnchoredPosition = new Vector2(90, -52);

        // Three card heights plus 40, which is exactly the two gaps of 20 between three rows.
        var cards = Layout<VerticalLayout>(page.SceneObject, "Cards", new Vector2(size.X - 60, 3 * PageCardWidth * CollectionsViewsLook.CardAspect + 40), 20);
        // Adding half the grid's height puts its top edge at 270, which leaves 20 below the
        // header.
        At(UIRect.Of(cards), 270 + (3 * PageCardWidth * CollectionsViewsLook.CardAspect + 40) / 2);

        var rewardBack = Ui.Panel(page.SceneObject, "RewardBackground", new Vector2(size.X - 80, 230), PanelKind.Inset);
        rewardBack.Rect.Anchor(new Vector2(0.5f, 0f), new Vector2(0.5f));
        // Measured from the page's bottom edge, unlike the parts above. With a height of 230, the
        // panel covers 35 to 265 above that edge.
        rewardBack.Rect.AnchoredPosition = new Vector2(0, 150);
        rewardBack.OutlineWidth = 0;
        rewardBack.RaycastTarget = false;
        var available = Ui.Rect(rewardBack.SceneObject, "Available", Vector2.Zero).Stretch();
        var caption = Ui.Label(available.SceneObject, "Caption", "Set reward", new Vector2(260, 60), Style.FontSizes.Body, bold: true, color: Style.Colors.TextOnDark);
        caption.Rect.AnchoredPosition = new Vector2(-290, 0);
        var rewards = Layout<HorizontalLayout>(available.SceneObject, "Rewards", new Vector2(560, 170), 20);
        // The rewards cover -150 to 410 beside the caption at -420 to -160, so 10 is left between
        // the two.
        UIRect.Of(rewards).AnchoredPosition = new Vector2(130, 0);
        var claimed = Ui.Rect(rewardBack.SceneObject, "Claimed", Vector2.Zero).Stretch();
        Ui.Label(claimed.SceneObject, "Text", "Set complete!", new Vector2(700, 100), Style.FontSizes.Title, bold: true, color: Style.Colors.TextOnDark).RaycastTarget = false;
        // Available and Claimed share the panel's whole area. The cell receives both, and a new
        // page starts with the unclaimed one.
        claimed.SceneObject.SetActive(false);

        var previous = Ui.IconButton(page.SceneObject, "Previous", UiSprite("arrow"), ButtonKind.Secondary, 110);
        var previousRect = UIRect.Of(previous.SceneObject);
        previousRect.Anchor(new Vector2(0f, 0.5f), new Vector2(0.5f));
        previousRect.AnchoredPosition = new Vector2(40, -80);
        // Both arrows use the same picture, turned by half a circle for the previous one.
        previous.Transform.LocalRotation = 180;
        var next = Ui.IconButton(page.SceneObject, "Next", UiSprite("arrow"), ButtonKind.Secondary, 110);
        var nextRect = UIRect.Of(next.SceneObject);
        nextRect.Anchor(new Vector2(1f, 0.5f), new Vector2(0.5f));
        nextRect.AnchoredPosition = new Vector2(-40, -80);

        // Hands the parts of this one page to its cell. The arrows are passed as references and
        // get no listener here, unlike those of the single card popup.
        page.SceneObject.AddComponent<CardSetsCarouselCell>(c =>
        {
            c._cardSetNameText = name;
            c._cardSetNumberText = number;
            c._cardSetImage = picture;
            c._cardSetHeader = header;
            c._cardSetRewardBackground = rewardBack;
            c._cardSetPopupBackground = background;
            c._cardsLayoutGroup = cards;
            c._cardSetRewardsLayoutGroup = rewards;
            c._cardSetRewardsAvailableContainer = available.SceneObject;
            c._cardSetRewardsClaimedContainer = claimed.SceneObject;
            c._previousCardSetButton = previous;
            c._nextCardSetButton = next;
            // The row has the height of one card, so three of them and their gaps add up to the
            // height of the grid above. Changing the card's aspect or width alters both together.
            c._cardsRowPrefab = CollectionsViewsLook.RowTemplate(new Vector2(size.X - 60, PageCardWidth * CollectionsViewsLook.CardAspect), 30);
            c._cardButtonPrefab = CollectionsViewsLook.CardTemplate<CardButton>(PageCardWidth, showDuplicateCount: true, showNewBanner: false);
            c._rewardPrefab = RewardTemplate(150);
        });
        return page.SceneObject;
    });

    /// <summary>
    /// One large card between two arrows, without a ribbon or title.
    /// </summary>
    public static CardPopup Card(SceneObject parent)
    {
        var parts = FramedPopupLook.Build(parent, "CardPopup", new Vector2(900, 1200), new Vector2(0, 0), 16);
        var card = parts.Card.SceneObject;
        var view = CollectionsViewsLook.Card<CardView>(card, "Card", 600, showDuplicateCount: true, showNewBanner: false);
        var previous = Ui.IconButton(card, "Previous", UiSprite("arrow"), ButtonKind.Secondary, 120);
        // The card view is 600 wide and ends at 300 on either side. An arrow of 120 centred at 380
        // begins at 320, which leaves 20 between them.
        UIRect.Of(previous.SceneObject).AnchoredPosition = new Vector2(-380, 0);
        previous.Transform.LocalRotation = 180;
        var next = Ui.IconButton(card, "Next", UiSprite("arrow"), ButtonKind.Secondary, 120);
        UIRect.Of(next.SceneObject).AnchoredPosition = new Vector2(380, 0);
        var time = FramedPopupLook.TimeChip(parts.Frame.SceneObject, new Vector2(0, 40));
        var close = CloseButton(parts.Frame.SceneObject);
        parts.Content.SetActive(false);
        var popup = parts.Root.SceneObject.AddComponent<CardPopup>(p =>
        {
            p._content = parts.Content;
            p._cardView = view;
            p._timeRemainingText = time;
        });
        // The popup itself steps through the cards, so the arrows call it directly. The listeners
        // have to wait until the component exists.
        previous.OnClick.AddListener(popup.OnPreviousCardButtonClicked);
        next.OnClick.AddListener(popup.OnNextCardButtonClicked);
        close.OnClick.AddListener(popup.ClosePopup);
        return popup;
    }

    public static CardExchangePopup Exchange(SceneObject parent)
    {
        var (parts, title, _, close) = Frame(parent, "CardExchangePopup", new Vector2(980, 1500), Style.Colors.Gold, timeChip: false);
        title.Text = "Star exchange";
        var card = parts.Card.SceneObject;
        var pointsPill = Ui.Panel(card, "Points", new Vector2(420, 100), PanelKind.Pill);
        At(pointsPill.Rect, 180);
        pointsPill.Color = Style.Colors.Coffee;
        pointsPill.RaycastTarget = false;
        var star = Ui.Image(pointsPill.SceneObject, "Star", PackSprite("gold_star"), new Vector2(80));
        star.Rect.AnchoredPosition = new Vector2(-140, 0);
        // Shows "0" until the popup writes the player's points through
        // _currentDuplicateCardPointsText.
        var points = Ui.Label(pointsPill.SceneObject, "Value", "0", new Vector2(260, 90), Style.FontSizes.Title, bold: true, color: Style.Colors.TextOnDark);
        points.Rect.AnchoredPosition = new Vector2(40, 0);
        var hint = Ui.Label(card, "Hint", "Spare cards give stars: 1 per star of the card.", new Vector2(860, 60), Style.FontSizes.Caption, bold: true, color: Style.Colors.CoffeeLight);
        At(hint.Rect, 265);
        var rows = Layout<VerticalLayout>(card, "Rows", new Vector2(900, 1060), 30);
        // The rows start at 310, and 530 is half their area's height of 1060. Three exchange rows
        // fit: 3 * 320 + 2 * 30 = 1020.
        At(UIRect.Of(rows), 310 + 530);
        var popup = parts.Root.SceneObject.AddComponent<CardExchangePopup>(p =>
        {
            p._content = parts.Content;
            p._currentDuplicateCardPointsText = points;
            p._cardExchangeLayoutGroup = rows;
            p._cardExchangeRowPrefab = ExchangeRowTemplate();
        });
        close.OnClick.AddListener(popup.ClosePopup);
        return popup;
    }

    /// <summary>
    /// Builds one exchange offer: the box on the left, the button with its cost on the right, and a
    /// tooltip with the box's rewards that starts hidden.
    /// </summary>
    private static Prefab ExchangeRowTemplate() => new("CardExchangeRow", parent =>
    {
        var row = Ui.Panel(parent ?? throw new ArgumentNullException(nameof(parent)), "CardExchangeRow", new Vector2(900, 320), PanelKind.Inset);
        row.RaycastTarget = false;
        var box = CollectionsViewsLook.Box(row.SceneObject, "Box", 240);
        UIRect.Of(box.SceneObject).AnchoredPosition = new Vector2(-290, 0);
        var boxButton = box.SceneObject.AddComponent<Button>();
        var boxHit = box.SceneObject.AddComponent<Image>();
        // The added image is fully transparent. It gives the box's button a target graphic without
        // changing how the box looks.
        boxHit.Color = Color.Clear;
        boxButton.TargetGraphic = boxHit;
        var tapHint = Ui.Label(row.SceneObject, "TapHint", "Tap the box to peek inside", new Vector2(360, 90), Style.FontSizes.Caption, bold: true, color: Style.Colors.CoffeeLight);
        tapHint.Rect.AnchoredPosition = new Vector2(20, 60);
        var exchange = Ui.Button(row.SceneObject, "Exchange", "", ButtonKind.Primary, new Vector2(300, 120));
        UIRect.Of(exchange.SceneObject).AnchoredPosition = new Vector2(270, -40);
        // The button's own label is switched off, because the cost and the star below take its
        // place. The lookup relies on Ui.Button naming that child "Label": without it, the next
        // line would throw.
        var exchangeLabel = exchange.SceneObject.FindDeep("Label")!;
        exchangeLabel.SetActive(false);
        var cost = Ui.Label(exchange.SceneObject, "Cost", "", new Vector2(180, 100), Style.FontSizes.Title, bold: true, color: Style.Colors.TextOnDark);
        cost.Rect.AnchoredPosition = new Vector2(40, 0);
        var costStar = Ui.Image(exchange.SceneObject, "Star", PackSprite("gold_star"), new Vector2(76));
        costStar.Rect.AnchoredPosition = new Vector2(-80, 0);

        var tooltip = Ui.Panel(row.SceneObject, "RewardTooltip", new Vector2(700, 210), PanelKind.Card);
        // The panel is 210 high and centred 250 above the row's middle, so its lower edge is at
        // 145, above the box it describes.
        tooltip.Rect.AnchoredPosition = new Vector2(-40, 250);
        tooltip.RaycastTarget = false;
        var tooltipLayout = tooltip.SceneObject.AddComponent<HorizontalLayout>();
        tooltipLayout.Spacing = 16;
        tooltipLayout.ChildAlignment = TextAnchor.Center;
        // The reward tiles keep their own size of 150, so four with gaps of 16 take 648 of the 700
        // width.
        tooltipLayout.ChildControlWidth = tooltipLayout.ChildControlHeight = tooltipLayout.ChildForceExpandWidth = tooltipLayout.ChildForceExpandHeight = false;
        var bubble = Ui.Panel(row.SceneObject, "TooltipBubble", new Vector2(50), PanelKind.Card);
        // A small square turned by 45 degrees forms the tooltip's pointer. It shares the box's x
        // of -290. Centred at 150 with a half diagonal of about 35, it reaches down to about 115
        // and shows below the panel's edge at 145.
        bubble.Rect.AnchoredPosition = new Vector2(-290, 150);
        bubble.Transform.LocalRotation = 45;
        // The pointer is placed while it is still a child of the row, so its x can be compared
        // directly with the box's. It then moves under the tooltip in order to be shown and hidden
        // with it.
        bubble.SceneObject.SetParent(tooltip.SceneObject, true);
        // Without this the tooltip's layout would treat the pointer as one more reward and line it
        // up with the tiles.
        bubble.SceneObject.AddComponent<LayoutElement>(e => e.IgnoreLayout = true);
        tooltip.SceneObject.SetActive(false);

        var view = row.SceneObject.AddComponent<CardExchangeRow>(r =>
        {
            r._rewardLayoutGroup = tooltip.SceneObject;
            r._tooltipBubble = bubble.Rect;
            r._duplicateCardPointsCostText = cost;
            r._exchangeButton = exchange;
            r._cardExchangeBoxView = box;
            r._rewardPrefab = RewardTemplate(150);
        });
        // The row has two separate touch areas: the button calls OnClick and the box calls
        // OnRewardBoxClick. Both need the row component made just above.
        exchange.OnClick.AddListener(view.OnClick);
        boxButton.OnClick.AddListener(view.OnRewardBoxClick);
        return row.SceneObject;
    });

    public static CardPackDropRatePopup DropRates(SceneObject parent)
    {
        var (parts, title, _, close) = Frame(parent, "CardPackDropRatePopup", new Vector2(960, 1500), Style.Colors.Mint, timeChip: false);
        title.Text = "What's inside";
        var card = parts.Card.SceneObject;
        var pack = CollectionsViewsLook.Pack(card, "Pack", 220);
        At(UIRect.Of(pack.SceneObject), 320);
        // At has set the anchor and pivot. The position is then written again with the same depth
        // of 320 and an offset to the left, which leaves the right side to the description.
        UIRect.Of(pack.SceneObject).AnchoredPosition = new Vector2(-260, -320);
        var description = Ui.Label(card, "Description", "", new Vector2(480, 300), Style.FontSizes.Body, TextAnchor.Left, bold: true);
        description.Rect.Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f));
        description.Rect.AnchoredPosition = new Vector2(150, -320);
        // Two panels 400 wide centred at -215 and 215 leave 30 between them. With a height of 620
        // and a centre at 900, they cover 590 to 1210 from the card's top.
        var normal = Panel(card, "NormalCards", "Cards", new Vector2(-215, -900), CardDropRatePanel.DropRatesType.Normal, Style.Colors.MintDark);
        var gold = Panel(card, "GoldCards", "Golden cards", new Vector2(215, -900), CardDropRatePanel.DropRatesType.Gold, Style.Colors.Gold);
        var popup = parts.Root.SceneObject.AddComponent<CardPackDropRatePopup>(p =>
        {
            p._content = parts.Content;
            p._cardPackGiftView = pack;
            p._longDescriptionText = description;
            p._normalCardDropRatePanel = normal;
            p._goldCardDropRatePanel = gold;
        });
        close.OnClick.AddListener(popup.ClosePopup);
        return popup;
    }

    /// <summary>
    /// Builds one column of drop rates. The position is measured from the card's top centre to the
    /// panel's middle, so its y has to be negative.
    /// </summary>
    private static CardDropRatePanel Panel(SceneObject card, string name, string caption, Vector2 position, CardDropRatePanel.DropRatesType type, Color tint)
    {
        var panel = Ui.Panel(card, name, new Vector2(400, 620), PanelKind.Inset);
        panel.Rect.Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f));
        panel.Rect.AnchoredPosition = position;
        panel.RaycastTarget = false;
        var head = Ui.Label(panel.SceneObject, "Caption", caption, new Vector2(380, 70), Style.FontSizes.Body, bold: true, color: tint);
        At(head.Rect, 45);
        var rows = Layout<VerticalLayout>(panel.SceneObject, "Rows", new Vector2(380, 520), 8);
        // The rows cover 80 to 600 of the panel's 620, just below the caption, which ends at 80.
        // Five rows fit: 5 * 92 + 4 * 8 = 492.
        At(UIRect.Of(rows), 340);
        return panel.SceneObject.AddComponent<CardDropRatePanel>(p =>
        {
            p._dropRatesRoot = rows;
            p._dropRatesType = type;
            // The factory keeps the panel's type, so each row it makes later draws its stars with
            // the picture that belongs to that type.
            p._cardDropRateRowPrefab = new Prefab("CardDropRateRow", parent =>
            {
                var row = Ui.Rect(parent ?? throw new ArgumentNullException(nameof(parent)), "Row", new Vector2(370, 92));
                // Each row is made with five stars, stored from left to right, and the row
                // component receives the array to work with.
                var stars = new SceneObject?[5];
                for (var s = 0; s < 5; s++)
                {
                    var star = Ui.Image(row.SceneObject, "Star" + s, PackSprite(type == CardDropRatePanel.DropRatesType.Gold ? "gold_star" : "star_owned"), new Vector2(42));
                    // The centres run from -160 to -16 in steps of 36. The stars are 42 wide and
                    // overlap by 6, which keeps the last one's right edge at 5, clear of the rate
                    // label that starts at 10.
                    star.Rect.AnchoredPosition = new Vector2(-160 + s * 36, 0);
                    stars[s] = star.SceneObject;
                }
                var rate = Ui.Label(row.SceneObject, "Rate", "", new Vector2(170, 80), Style.FontSizes.Body, TextAnchor.Right, bold: true);
                rate.Rect.AnchoredPosition = new Vector2(95, 0);
                rate.RaycastTarget = false;
                return row.SceneObject.AddComponent<CardDropRateRow>(r => { r._stars = stars; r._dropRateText = rate; }).SceneObject;
            });
        });
    }

    /// <summary>The open-collections popup: the pack or box drops in, tears open and its cards fly out; the boost display under a multiplier.</summary>
    public static OpenCollectionsGiftPopup OpenCollections(SceneObject parent, AllowShowOverPopupsChecker? checker)
    {
        // Builds the gift popup in two stages: OpenGiftPopupLook.Build makes the common part from
        // the callbacks given here, then the boost display is added to the finished content.
        SceneObject? boostRoot = null;
        Label? oldCount = null, newCount = null, cards = null;
        Transform? strike = null;
        var popup = OpenGiftPopupLook.Build<OpenCollectionsGiftPopup>(parent, "OpenCollectionsGiftPopup", p =>
        {
            p._allowShowOverPopupsChecker = checker;
        },
        giftView: (content, size) =>
        {
            // The pack and the box are both created in the same holder. The box starts off, and
            // CollectionsGiftView gets both, so one popup serves either kind of gift.
            var holder = Ui.Rect(content, "CollectionsGiftView", new Vector2(size, size * 1.4f));
            var pack = CollectionsViewsLook.Pack(holder.SceneObject, "CardPack", size);
            var box = CollectionsViewsLook.Box(holder.SceneObject, "ExchangeBox", size);
            box.SceneObject.SetActive(false);
            return holder.SceneObject.AddComponent<CollectionsGiftView>(v => { v._cardPackGiftView = pack; v._exchangeBoxGiftView = box; });
        },
        rewardItem: CardRewardTemplate());
        // Relies on Build having filled _content, since the title and the boost display are both
        // attached to it.
        var content = popup._content!;
        Retitle(content, PackTitleTerm);
        var boost = Ui.Panel(content, "CardBoost", new Vector2(560, 130), PanelKind.Pill);
        boost.Rect.Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f));
        boost.Rect.AnchoredPosition = new Vector2(0, -360);
        boost.Color = Style.Colors.Coffee;
        boost.OutlineColor = Style.Colors.Gold;
        boost.OutlineWidth = 6;
        boost.RaycastTarget = false;
        oldCount = Ui.Label(boost.SceneObject, "OldCount", "", new Vector2(110, 110), Style.FontSizes.Title, bold: true, color: Style.Colors.Muted);
        oldCount.Rect.AnchoredPosition = new Vector2(-190, 0);
        var line = Ui.Panel(boost.SceneObject, "Strikethrough", new Vector2(110, 12), PanelKind.Pill);
        // Same centre and width as the old count, so the line crosses that number. The 20 degree
        // turn below makes it slant.
        line.Rect.AnchoredPosition = new Vector2(-190, 0);
        line.Color = Style.Colors.PinkDark;
        line.OutlineWidth = 0;
        line.Transform.LocalRotation = 20;
        strike = line.Transform;
        newCount = Ui.Label(boost.SceneObject, "NewCount", "", new Vector2(110, 110), Style.FontSizes.Title, bold: true, color: Style.Colors.Gold);
        // The new count covers -105 to 5, between the old count, which ends at -135, and the word
        // "cards!", which begins at 20.
        newCount.Rect.AnchoredPosition = new Vector2(-50, 0);
        cards = Ui.Label(boost.SceneObject, "Cards", "cards!", new Vector2(220, 100), Style.FontSizes.Title, TextAnchor.Left, bold: true, color: Style.Colors.TextOnDark);
        cards.Rect.AnchoredPosition = new Vector2(130, 0);
        boostRoot = boost.SceneObject;
        // Hidden as built, so a gift without a multiplier shows no boost display unless the popup
        // turns it on.
        boostRoot.SetActive(false);
        // These references are set after Build has returned, not in its callback, because the
        // boost display needs the content that Build creates.
        popup._cardBoostDisplayRoot = boostRoot;
        popup._oldCardCountText = oldCount;
        popup._newCardCountText = newCount;
        popup._cardsText = cards;
        popup._strikethroughImageTransform = strike;
        popup._oldCardsStrikethroughDelay = 0.1f;
        popup._newCardsInDelay = 0.1f;
        return popup;
    }

    /// <summary>A reward slot of the pack popup: the gift reward item whose picture is the card view the card processor makes.</summary>
    public static Prefab CardRewardTemplate() => OpenGiftPopupLook.RewardItemTemplate<CardPackOpenGiftRewardItem>();

    /// <summary>The completed-collection popup: the completed set's tile (or the album panel) pops in, its bar fills, and the reward flies out.</summary>
    public static CompletedCollectionGiftPopup CompletedCollection(SceneObject parent)
    {
        // The title is replaced after the build, because Retitle searches the finished content for
        // it.
        var popup = CompletedCollectionBuild(parent);
        Retitle(popup._content!, CompletedTitleTerm);
        return popup;
    }

    /// <summary>
    /// Localization terms for the titles of the two gift popups, not texts to display. Retitle
    /// passes them to LabelTextTarget.Localize, so they must match the keys in the localization
    /// data.
    /// </summary>
    public const string PackTitleTerm = "UI/Collections/PackTitle";
    public const string CompletedTitleTerm = "UI/Collections/CompletedTitle";

    private static void Retitle(SceneObject content, string term)
    {
        // Finds the title by its object name. If there is no "Title" object, or it has no Label,
        // the popup keeps the title it was built with and no error is raised.
        if (content.Find("Title")?.GetComponent<Label>() is { } title) LabelTextTarget.Localize(title, term);
    }

    /// <summary>
    /// Makes one holder with two alternatives, the set's tile and the album panel, each with its
    /// own caption. CompletedCollectionGiftView receives both groups and the particles they share.
    /// </summary>
    private static CompletedCollectionGiftPopup CompletedCollectionBuild(SceneObject parent) =>
        OpenGiftPopupLook.Build<CompletedCollectionGiftPopup>(parent, "CompletedCollectionGiftPopup", giftView: (content, size) =>
        {
            var holder = Ui.Rect(content, "CompletedCollectionGiftView", new Vector2(size * 1.4f));
            var tile = CollectionsViewsLook.SetTile(holder.SceneObject, "CardSet", size * 1.2f);
            // Tile and album panel occupy the same place in the middle of the holder, so both
            // start hidden and neither covers the other.
            tile.SceneObject.SetActive(false);
            var setCaption = Ui.Label(holder.SceneObject, "SetComplete", "Set complete!", new Vector2(800, 110), Style.FontSizes.Header, bold: true, color: Style.Colors.TextOnDark);
            // The set's caption moves with the tile, because both scale with size. The album's
            // caption below has a fixed height instead, as its panel has a fixed size.
            setCaption.Rect.AnchoredPosition = new Vector2(0, size * 0.95f);
            setCaption.OutlineColor = Style.Colors.PinkDark;
            setCaption.OutlineWidth = 0.5f;

            var album = Ui.Panel(holder.SceneObject, "Album", new Vector2(760, 420), PanelKind.Card);
            album.RaycastTarget = false;
            var albumTitle = Ui.Label(album.SceneObject, "Title", "", new Vector2(700, 100), Style.FontSizes.Title, bold: true);
            // The title at 120, the bar in the middle and the checkmark at -130 share the panel's
            // height of 420. The checkmark's lower edge is at -195, inside the panel's edge at
            // -210.
            albumTitle.Rect.AnchoredPosition = new Vector2(0, 120);
            var bar = Ui.ProgressBar(album.SceneObject, "Progress", new Vector2(620, 70), Style.Colors.MintDark);
            var progress = Ui.Label(bar.SceneObject, "ProgressText", "", new Vector2(620, 70), 42, bold: true);
            progress.RaycastTarget = false;
            var check = Ui.Panel(album.SceneObject, "Checkmark", new Vector2(130), PanelKind.Pill);
            check.Rect.AnchoredPosition = new Vector2(0, -130);
            check.Color = Style.Colors.MintDark;
            check.OutlineColor = Style.Colors.White;
            check.OutlineWidth = 6;
            Ui.Image(check.SceneObject, "Check", UiSprite("check"), new Vector2(84)).Color = Style.Colors.White;
            album.SceneObject.SetActive(false);
            var albumCaption = Ui.Label(holder.SceneObject, "AlbumComplete", "Album complete!", new Vector2(900, 110), Style.FontSizes.Header, bold: true, color: Style.Colors.TextOnDark);
            // The panel's top edge is at 210 and the caption is 110 high, so it covers 265 to 375
            // and leaves 55 above the panel.
            albumCaption.Rect.AnchoredPosition = new Vector2(0, 320);
            albumCaption.OutlineColor = Style.Colors.PinkDark;
            albumCaption.OutlineWidth = 0.5f;
            var particles = ParticleBurst(holder.SceneObject);
            // The album panel and the checkmark are passed as transforms, while the tile, captions
            // and bar are passed as components, matching the types of the view's fields.
            return holder.SceneObject.AddComponent<CompletedCollectionGiftView>(v =>
            {
                v._cardSetView = tile;
                v._cardSetCompletionText = setCaption;
                v._albumView = album.Transform;
                v._albumCompleteCheckmark = check.Transform;
                v._albumCompletionSlider = bar;
                v._albumTitleText = albumTitle;
                v._albumProgressText = progress;
                v._albumCompletionText = albumCaption;
                v._completionParticles = particles;
            });
        });

    private static ParticleEmitter ParticleBurst(SceneObject parent) =>
        Brewnix.Shell.CelebrationBursts.Burst(parent, "CompletionParticles", 60, Style.Colors.Gold, 620);
}
