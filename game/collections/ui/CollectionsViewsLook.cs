/*
 * Builds the object trees behind the card, set tile, pack and exchange box views in code. Each of
 * these builders makes a root rect, adds the child images, panels and labels as fractions or
 * scaled units of the requested width, and last adds the view component, whose callback stores the
 * children in the view's fields. Many images start without a sprite and several parts start
 * hidden, because the view fills and switches them once a caller gives it data. The template
 * methods wrap a builder in a Prefab, so nothing is built until the prefab is instantiated under a
 * parent.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Brewnix.Collections;

/// <summary>
/// The collection views in the game's look: a card (picture on a tinted tile in its frame, stars, title ribbon,
/// badges), a set tile, the card pack and the exchange box. Sizes are the views' widths in canvas units.
/// </summary>
public static class CollectionsViewsLook
{
    /// <summary>
    /// Card height over width: a card 95 wide is 95 × 1.4 = 133 high.
    /// </summary>
    public const float CardAspect = 1.4f;

    /// <summary>
    /// Frames, stars and pack parts come from the shared "CardPacks" atlas, not from an album's
    /// atlas, so they do not depend on the current album. The result is null when the atlas is
    /// missing.
    /// </summary>
    public static Sprite? PackSprite(string name) => CollectionsSpriteAtlasResourceLoader.LoadSpriteForCardPack(name);

    /// <summary>A card view <typeparamref name="T"/> of <paramref name="width"/> under <paramref name="parent"/>.</summary>
    public static T Card<T>(SceneObject parent, string name, float width, bool showDuplicateCount, bool showNewBanner) where T : CardView, new()
    {
        // Nearly every size below is a fraction of width or height, so a card keeps its look at
        // any width; the shadow and the badge outlines are fixed units and look heavier on small
        // cards.
        var height = width * CardAspect;
        var root = Ui.Rect(parent, name, new Vector2(width, height));
        var back = root.SceneObject.AddComponent<Image>();
        back.Color = Style.Colors.White;
        back.CornerRadius = width * 0.11f;
        back.ShadowColor = Style.Colors.Shadow;
        back.ShadowSoftness = 10;
        back.ShadowOffset = new Vector2(0, -5);

        // The glow is a little larger than the picture and shares its centre, so it shows around
        // it: at width 100 it is 86 against 80, both 14 above the card's middle.
        var glow = Ui.Panel(root.SceneObject, "OwnedGlow", new Vector2(width * 0.86f), PanelKind.Pill);
        glow.Rect.AnchoredPosition = new Vector2(0, height * 0.1f);
        glow.Color = Style.Colors.Gold.WithAlpha(0.22f);
        glow.OutlineWidth = 0;
        glow.RaycastTarget = false;
        var picture = Ui.Image(root.SceneObject, "Picture", null, new Vector2(width * 0.8f));
        picture.Rect.AnchoredPosition = new Vector2(0, height * 0.1f);

        // Covers the picture area (0.84 of the width over 0.8) almost opaquely, with the "?" as
        // its child so both switch together. It and the glow are both left active here; the view
        // receives them as its unowned and owned panels.
        var unowned = Ui.Panel(root.SceneObject, "Unowned", new Vector2(width * 0.84f), PanelKind.Inset);
        unowned.Rect.AnchoredPosition = new Vector2(0, height * 0.1f);
        unowned.Color = Style.Colors.CreamDark.WithAlpha(0.88f);
        unowned.CornerRadius = width * 0.12f;
        unowned.RaycastTarget = false;
        var mark = Ui.Label(unowned.SceneObject, "Unknown", "?", new Vector2(width * 0.6f), width * 0.42f, bold: true, color: Style.Colors.Muted);
        mark.RaycastTarget = false;

        // Both frames span the whole card and may stretch, so the frame art meets the card's edges
        // whatever its own proportions.
        var normalFrame = Ui.Image(root.SceneObject, "NormalFrame", PackSprite("card_frame_normal"), new Vector2(width, height), preserveAspect: false);
        var goldFrame = Ui.Image(root.SceneObject, "GoldFrame", PackSprite("card_frame_gold"), new Vector2(width, height), preserveAspect: false);

        var starSize = width * 0.15f;
        var displays = new SceneObject?[5];
        // One flat list over the five rows: row k adds k stars, 1 + 2 + 3 + 4 + 5 = 15 in all, and
        // starts at index k(k - 1) / 2. Row 3, for example, holds indexes 3 to 5.
        var stars = new List<Image?>();
        for (var k = 1; k <= 5; k++)
        {
            var row = Ui.Rect(root.SceneObject, "Rarity" + k, new Vector2(width * 0.9f, starSize));
            row.AnchoredPosition = new Vector2(0, -height * 0.2f);
            var layout = row.SceneObject.AddComponent<HorizontalLayout>();
            // Negative spacing makes neighbouring stars overlap by 12% of their size. The widest
            // row needs 5 × 0.15 - 4 × 0.018 = 0.678 of the card's width, inside the row's 0.9.
            layout.Spacing = -starSize * 0.12f;
            layout.ChildAlignment = TextAnchor.Center;
            // The layout only places the stars; with sizing and expanding off they keep starSize
            // and short rows stay bunched in the centre.
            layout.ChildControlWidth = layout.ChildControlHeight = layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
            for (var s = 0; s < k; s++) stars.Add(Ui.Image(row.SceneObject, "Star" + s, null, new Vector2(starSize)));
            // All five rows share one position, so they start hidden; the view is to show one at a
            // time. Row k is stored at index k - 1.
            row.SceneObject.SetActive(false);
            displays[k - 1] = row.SceneObject;
        }

        var banner = Ribbon(root.SceneObject, new Vector2(width * 0.94f, height * 0.17f), width * 0.12f);
        // Ribbon returns the banner component, not its panel, so the rect is fetched from the
        // scene object to move it to the card's bottom edge.
        var ribbonRect = UIRect.Of(banner.SceneObject);
        ribbonRect.Anchor(new Vector2(0.5f, 0f));
        ribbonRect.AnchoredPosition = new Vector2(0, height * 0.05f);

        var duplicate = Ui.Panel(root.SceneObject, "Duplicates", new Vector2(width * 0.3f, width * 0.22f), PanelKind.Pill);
        duplicate.Rect.Anchor(new Vector2(1f, 1f), new Vector2(0.5f));
        duplicate.Rect.AnchoredPosition = new Vector2(-width * 0.04f, -width * 0.04f);
        duplicate.Color = Style.Colors.Coffee;
        duplicate.OutlineColor = Style.Colors.White;
        duplicate.OutlineWidth = 4;
        duplicate.RaycastTarget = false;
        var duplicateText = Ui.Label(duplicate.SceneObject, "Count", "", new Vector2(width * 0.3f, width * 0.2f), width * 0.12f, bold: true, color: Style.Colors.TextOnDark);
        duplicateText.RaycastTarget = false;
        // Hidden until the view has a count to show; the label is a child of the pill and
        // disappears with it.
        duplicate.SceneObject.SetActive(false);

        // Sits at the top left while the duplicate pill sits at the top right. At width 100 it
        // covers about -8 to 36 across and the pill 81 to 111, so both can show at once.
        var fresh = Ui.Panel(root.SceneObject, "NewBanner", new Vector2(width * 0.44f, width * 0.2f), PanelKind.Pill);
        fresh.Rect.Anchor(new Vector2(0f, 1f), new Vector2(0.5f));
        fresh.Rect.AnchoredPosition = new Vector2(width * 0.14f, -width * 0.04f);
        fresh.Color = Style.Colors.PinkDark;
        fresh.OutlineColor = Style.Colors.White;
        fresh.OutlineWidth = 4;
        fresh.RaycastTarget = false;
        var freshText = Ui.Label(fresh.SceneObject, "Text", "NEW", new Vector2(width * 0.42f, width * 0.18f), width * 0.1f, bold: true, color: Style.Colors.TextOnDark);
        freshText.RaycastTarget = false;
        fresh.SceneObject.SetActive(false);

        // The fields belong to CardView, so a subclass passed as T gets the same parts without a
        // builder of its own. The two flags are only stored here; they do not change what is
        // built, and both badges exist either way.
        return root.SceneObject.AddComponent<T>(v =>
        {
            v._cardImage = picture;
            v._normalCardMask = normalFrame;
            v._goldCardMask = goldFrame;
            v._ownedRaritySprite = PackSprite("star_owned");
            v._unownedRaritySprite = PackSprite("star_unowned");
            v._rarityDisplays = displays;
            v._cardOwnedPanels = [glow.SceneObject];
            v._cardUnownedPanels = [unowned.SceneObject];
            v._rarityImages = stars.ToArray();
            v._cardNameBanner = banner;
            v._cardDuplicateCountText = duplicateText;
            v._cardDuplicateCountContainer = duplicate.SceneObject;
            v._newBannerContainer = fresh.SceneObject;
            v._showDuplicateCount = showDuplicateCount;
            v._showNewBannerIfNewCard = showNewBanner;
        });
    }

    // The title ribbon: a white-rimmed pill in the set colour with the title fitted inside.
    private static ColorableTitleBanner Ribbon(SceneObject parent, Vector2 size, float fontSize)
    {
        // No fill colour is set here: the panel goes to the banner component as its image, through
        // which the set colour is applied later.
        var ribbon = Ui.Panel(parent, "Ribbon", size, PanelKind.Pill);
        ribbon.OutlineColor = Style.Colors.White;
        ribbon.OutlineWidth = 4;
        ribbon.RaycastTarget = false;
        var title = Ui.Label(ribbon.SceneObject, "Title", "", new Vector2(size.X * 0.94f, size.Y * 0.88f), fontSize, bold: true, color: Style.Colors.TextOnDark);
        // A long title shrinks on its single line instead of wrapping, down to half the given
        // size. On a card 100 wide the font runs from 12 down to 6.
        title.AutoSize = true;
        title.FontSizeMin = fontSize * 0.5f;
        title.FontSizeMax = fontSize;
        title.WordWrap = false;
        title.RaycastTarget = false;
        return ribbon.SceneObject.AddComponent<ColorableTitleBanner>(b => { b._titleText = title; b._bannerImage = ribbon; });
    }

    /// <summary>
    /// Each instantiation runs Card again and yields a separate tree. A parent is required: null
    /// throws ArgumentNullException before anything is built.
    /// </summary>
    public static Prefab CardTemplate<T>(float width, bool showDuplicateCount, bool showNewBanner) where T : CardView, new() =>
        new("Card", parent => Card<T>(parent ?? throw new ArgumentNullException(nameof(parent)), "Card", width, showDuplicateCount, showNewBanner).SceneObject);

    /// <summary>A card set tile of <paramref name="width"/>: picture, ribbon, owned/total bar and the completed mark.</summary>
    public static CardSetButton SetTile(SceneObject parent, string name, float width)
    {
        // Positions count from the tile's centre. At width 200 the height is 244: the picture
        // reaches down to about -38, the ribbon covers -67 to -30 and so overlaps its foot, and
        // the bar covers -107 to -78, above the bottom edge at -122.
        var height = width * 1.22f;
        var root = Ui.Rect(parent, name, new Vector2(width, height));
        var back = root.SceneObject.AddComponent<Image>();
        back.Color = Style.Colors.White;
        back.CornerRadius = width * 0.12f;
        back.OutlineWidth = 6;
        back.OutlineColor = Style.Colors.CreamDark;
        back.ShadowColor = Style.Colors.Shadow;
        back.ShadowSoftness = 12;
        back.ShadowOffset = new Vector2(0, -6);
        var picture = Ui.Image(root.SceneObject, "Picture", null, new Vector2(width * 0.72f));
        picture.Rect.AnchoredPosition = new Vector2(0, height * 0.14f);

        var banner = Ribbon(root.SceneObject, new Vector2(width * 0.96f, height * 0.15f), width * 0.11f);
        UIRect.Of(banner.SceneObject).AnchoredPosition = new Vector2(0, -height * 0.2f);

        var bar = Ui.ProgressBar(root.SceneObject, "Progress", new Vector2(width * 0.84f, height * 0.12f), Style.Colors.MintDark);
        UIRect.Of(bar.SceneObject).AnchoredPosition = new Vector2(0, -height * 0.38f);
        var progress = Ui.Label(bar.SceneObject, "ProgressText", "", new Vector2(width * 0.84f, height * 0.12f), width * 0.09f, bold: true, color: Style.Colors.Coffee);
        progress.RaycastTarget = false;

        // An empty, zero-sized object that fills the view's slot for the incomplete state, so
        // switching it draws nothing. It stays active while the completed mark starts hidden,
        // which makes a new tile start as incomplete.
        var incomplete = Ui.Rect(root.SceneObject, "Incomplete", Vector2.Zero);
        var complete = Ui.Panel(root.SceneObject, "Complete", new Vector2(width * 0.3f), PanelKind.Pill);
        complete.Rect.Anchor(new Vector2(1f, 1f), new Vector2(0.5f));
        complete.Rect.AnchoredPosition = new Vector2(-width * 0.1f, -width * 0.1f);
        complete.Color = Style.Colors.MintDark;
        complete.OutlineColor = Style.Colors.White;
        complete.OutlineWidth = 6;
        complete.RaycastTarget = false;
        // A missing check picture gives an image without a sprite rather than an error, so the
        // completed mark still has its pill.
        var check = Ui.Image(complete.SceneObject, "Check", Sprites.TryLoad("sprites/ui/check.png", out var c) ? c : null, new Vector2(width * 0.2f));
        check.Color = Style.Colors.White;
        complete.SceneObject.SetActive(false);

        return root.SceneObject.AddComponent<CardSetButton>(b =>
        {
            b._cardSetImage = picture;
            // The tile's own background doubles as the outline image, so the outline colour set
            // above is only its starting look.
            b._cardSetImageOutline = back;
            b._cardSetNameBanner = banner;
            b._progressSlider = bar;
            b._progressText = progress;
            b._cardSetIncompleteContainer = incomplete.SceneObject;
            b._cardSetCompleteContainer = complete.SceneObject;
        });
    }

    public static Prefab SetTileTemplate(float width) =>
        new("CardSetButton", parent => SetTile(parent ?? throw new ArgumentNullException(nameof(parent)), "CardSetButton", width).SceneObject);

    /// <summary>A row for tiles or cards: a centred horizontal layout.</summary>
    public static Prefab RowTemplate(Vector2 size, float spacing) => new("Row", parent =>
    {
        var row = Ui.Rect(parent ?? throw new ArgumentNullException(nameof(parent)), "Row", size);
        var layout = row.SceneObject.AddComponent<HorizontalLayout>();
        layout.Spacing = spacing;
        layout.ChildAlignment = TextAnchor.Center;
        // Children keep their own sizes, so the caller must choose a row size that holds them:
        // three tiles of 200 with a spacing of 20 need 640.
        layout.ChildControlWidth = layout.ChildControlHeight = layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        return row.SceneObject;
    });

    /// <summary>A card pack view of <paramref name="width"/> (its height in the pack's 300 × 420 proportion).</summary>
    public static CardPackGiftView Pack(SceneObject parent, string name, float width, bool showDropRatesInfo = false)
    {
        // The plain numbers below are in the reference size's units and are multiplied by scale:
        // width 95 gives 95 / 300 ≈ 0.317 and a height of 133. They do not follow
        // DefaultReferenceSize, so a change there means adjusting them too.
        var scale = width / CardPackTopKeyframe.DefaultReferenceSize.X;
        var height = CardPackTopKeyframe.DefaultReferenceSize.Y * scale;
        var root = Ui.Rect(parent, name, new Vector2(width, height));
        var body = Ui.Image(root.SceneObject, "Body", null, new Vector2(width, height), preserveAspect: false);
        var interior = Ui.Image(root.SceneObject, "Interior", null, new Vector2(260, 60) * scale, preserveAspect: false);
        interior.Rect.Anchor(new Vector2(0.5f, 1f));
        interior.Rect.AnchoredPosition = new Vector2(0, -26 * scale);
        var bottomRipped = Ui.Image(root.SceneObject, "BottomRipped", null, new Vector2(300, 60) * scale, preserveAspect: false);
        bottomRipped.Rect.Anchor(new Vector2(0.5f, 1f));
        bottomRipped.Rect.AnchoredPosition = new Vector2(0, -60 * scale);
        // Groups the whole top and its ripped edge, so that moving this one rect, which the view
        // gets as its top root, moves both.
        var topRoot = Ui.Rect(root.SceneObject, "TopRoot", new Vector2(300, 96) * scale);
        topRoot.Anchor(new Vector2(0.5f, 1f));
        topRoot.AnchoredPosition = new Vector2(0, 6 * scale);
        var top = Ui.Image(topRoot.SceneObject, "Top", null, new Vector2(300, 96) * scale, preserveAspect: false);
        var topRipped = Ui.Image(topRoot.SceneObject, "TopRipped", null, new Vector2(300, 60) * scale, preserveAspect: false);
        // Lines up the upper edges: the strip is 60 high in a group of 96, and 18 + 30 = 48 is
        // half of 96.
        topRipped.Rect.AnchoredPosition = new Vector2(0, 18 * scale);

        // Parent of the card count, the guarantee text and the stars, so one switch hides all
        // three. It hangs from the pack's bottom edge and reaches below it.
        var info = Ui.Rect(root.SceneObject, "DropRates", new Vector2(width, height * 0.3f));
        info.Anchor(new Vector2(0.5f, 0f));
        info.AnchoredPosition = new Vector2(0, -height * 0.12f);
        var count = Ui.Panel(info.SceneObject, "CardsInPack", new Vector2(width * 0.36f), PanelKind.Pill);
        count.Rect.Anchor(new Vector2(1f, 1f), new Vector2(0.5f));
        count.Rect.AnchoredPosition = new Vector2(-width * 0.05f, height * 0.05f);
        count.Color = Style.Colors.Coffee;
        count.OutlineColor = Style.Colors.White;
        count.OutlineWidth = 5;
        count.RaycastTarget = false;
        var countText = Ui.Label(count.SceneObject, "Count", "", new Vector2(width * 0.34f), width * 0.18f, bold: true, color: Style.Colors.TextOnDark);
        countText.RaycastTarget = false;
        var guarantees = Ui.Label(info.SceneObject, "Guarantees", "", new Vector2(width * 0.9f, height * 0.14f), width * 0.09f, bold: true, color: Style.Colors.Coffee);
        guarantees.Rect.AnchoredPosition = new Vector2(0, -height * 0.04f);
        guarantees.RaycastTarget = false;
        var starRow = Ui.Rect(info.SceneObject, "GuaranteeStars", new Vector2(width * 0.9f, width * 0.13f));
        starRow.AnchoredPosition = new Vector2(0, -height * 0.13f);
        var starLayout = starRow.SceneObject.AddComponent<HorizontalLayout>();
        starLayout.ChildAlignment = TextAnchor.Center;
        starLayout.ChildControlWidth = starLayout.ChildControlHeight = starLayout.ChildForceExpandWidth = starLayout.ChildForceExpandHeight = false;
        // Unlike the card's five separate rows, this is one row of five stars, kept as scene
        // objects so that each can be switched by itself. Together they take 5 × 0.12 = 0.6 of the
        // pack's width.
        var guaranteeStars = new SceneObject?[5];
        for (var s = 0; s < 5; s++) guaranteeStars[s] = Ui.Image(starRow.SceneObject, "Star" + s, PackSprite("gold_star"), new Vector2(width * 0.12f)).SceneObject;

        // A child of the root, not of the drop-rate group, so hiding that group leaves the button
        // alone; the view holds it separately.
        var infoButton = Ui.IconButton(root.SceneObject, "InfoButton", Sprites.TryLoad("sprites/ui/info.png", out var i) ? i : null, ButtonKind.Secondary, width * 0.26f);
        UIRect.Of(infoButton.SceneObject).Anchor(new Vector2(0f, 1f), new Vector2(0.5f));
        UIRect.Of(infoButton.SceneObject).AnchoredPosition = new Vector2(width * 0.08f, -width * 0.08f);

        var view = root.SceneObject.AddComponent<CardPackGiftView>(v =>
        {
            v._cardPackTopRoot = topRoot;
            v._cardPackBottomImage = body;
            v._cardPackTopImage = top;
            v._cardPackTopRippedImage = topRipped;
            v._cardPackBottomRippedImage = bottomRipped;
            v._cardPackTopInteriorImage = interior;
            v._dropRatesRoot = info.SceneObject;
            v._cardsInPackText = countText;
            v._guaranteesText = guarantees;
            v._guaranteeStars = guaranteeStars;
            v._infoButton = infoButton.SceneObject;
            v._showDropRatesInfo = showDropRatesInfo;
            // Writes into an array the view already has, which must therefore offer at least six
            // places, for "card_pack_body_0" to "card_pack_body_5".
            for (var b = 0; b < 6; b++) v._cardPackBottoms[b] = PackSprite("card_pack_body_" + b);
            v._cardPackNormalTop = PackSprite("card_pack_normal_top");
            v._cardPackNormalTopRipped = PackSprite("card_pack_normal_top_ripped");
            v._cardPackNormalBottomRipped = PackSprite("card_pack_normal_bottom_ripped");
            v._cardPackNormalInterior = PackSprite("card_pack_normal_interior");
            v._cardPackGoldTop = PackSprite("card_pack_gold_top");
            v._cardPackGoldTopRipped = PackSprite("card_pack_gold_top_ripped");
            v._cardPackGoldBottomRipped = PackSprite("card_pack_gold_bottom_ripped");
            v._cardPackGoldInterior = PackSprite("card_pack_gold_interior");
        });
        // Has to come after AddComponent, since the listener is a method of the view created
        // there.
        infoButton.OnClick.AddListener(view.ShowDropRatesPopup);
        // The pack's images have no sprites yet, so they start switched off; a caller then names
        // the pack, as PackItemView does with SetUnopenedImmediate.
        view.SetSpritesActive(false);
        info.SceneObject.SetActive(showDropRatesInfo);
        return view;
    }

    /// <summary>An exchange box view of <paramref name="width"/>: body and the two lids.</summary>
    public static ExchangeBoxGiftView Box(SceneObject parent, string name, float width)
    {
        // Drawn on a 280 × 280 reference: the item tile's width of 95 × 1.3 = 123.5 gives a scale
        // of about 0.44.
        var scale = width / 280f;
        var root = Ui.Rect(parent, name, new Vector2(280, 280) * scale);
        var bottom = Ui.Image(root.SceneObject, "Bottom", null, new Vector2(260, 200) * scale, preserveAspect: false);
        bottom.Rect.AnchoredPosition = new Vector2(0, -40 * scale);
        var closed = Ui.Image(root.SceneObject, "TopClosed", null, new Vector2(280, 80) * scale, preserveAspect: false);
        // In reference units the body ends 60 above the centre and this lid starts at 90 - 40 =
        // 50, so they overlap by 10 and leave no gap.
        closed.Rect.AnchoredPosition = new Vector2(0, 90 * scale);
        var open = Ui.Image(root.SceneObject, "TopOpen", null, new Vector2(280, 80) * scale, preserveAspect: false);
        // The open lid is shifted right and up: it starts at 70, clear of the body by 10, and
        // reaches 150, which is 10 beyond the root's upper edge. Leave room for that around the
        // box.
        open.Rect.AnchoredPosition = new Vector2(30 * scale, 110 * scale);
        // Both lids are handed over active and without sprites; choosing between closed and open
        // is left to the view, as when BoxItemView calls SetUnopened.
        return root.SceneObject.AddComponent<ExchangeBoxGiftView>(v =>
        {
            v._bottomImage = bottom;
            v._topClosedImage = closed;
            v._topOpenImage = open;
        });
    }
}
