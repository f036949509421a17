/*
 * Builds the event popup in code and supplies the templates that are filled in later. Build lays
 * out frame, card, header, texts, bar and buttons, then adds the popup component with its fields
 * pointing at those pieces, and leaves the content hidden for the popup to fade in. The texts,
 * colours and pictures that depend on the event stay blank here, since the popup sets them when it
 * initializes. InstructionPanelTemplate, RowTemplate and MajorRewardsTooltipTemplate each wrap a
 * builder in a Prefab, the panel handing the row template on to its component. Children are
 * created in a deliberate order, because it fixes their order as siblings.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Quorvanta.TopUIEvents.Runtime;

/// <summary>
/// The game's look of the event popup: a frame in the event's main colour round a card washed in its gradient and
/// sprinkled with its pattern, the event header with its art peeking over the top, the description, the time
/// left, the grand-prizes button, the bar, the instruction panels and a button to play on. Also the instruction
/// panels, their rows and the grand-prizes tooltip.
/// </summary>
public static class TopUIEventsPopupLook
{
    public const string ContinueTerm = "TopUIEvents/Popup/Continue";
    public const string GrandPrizesTerm = "TopUIEvents/Popup/GrandPrizes";
    /// <summary>
    /// Both a file name prefix and part of the id: "top_star.png" is registered as "top_star", the
    /// name an event must use to pick it.
    /// </summary>
    public const string TopArtPrefix = "top_";
    public const string BottomArtPrefix = "bottom_";

    public static readonly Vector2 FrameSize = new(980, 1480);
    /// <summary>
    /// Shared by the panel container and the panels in it, so the two stay equally wide.
    /// </summary>
    public const float PanelWidth = 860f;
    /// <summary>
    /// Used with OverrideSorting on the tooltip's own canvas, so the bubble is sorted by this
    /// number instead of with the popup around it.
    /// </summary>
    private const int TooltipSortingOrder = 700;

    /// <summary>Builds the popup under <paramref name="parent"/> (a popup canvas); its content starts hidden.</summary>
    public static TopUIEventsPopup Build(SceneObject parent, string name = "TopUIEventsPopup") => Build<TopUIEventsPopup>(parent, name);

    /// <summary>The same look with the popup <typeparamref name="T"/> on its root.</summary>
    public static T Build<T>(SceneObject parent, string name = "TopUIEventsPopup") where T : TopUIEventsPopup, new()
    {
        ArgumentNullException.ThrowIfNull(parent);
        // The root carries the popup component and the content is what gets hidden and faded. The
        // header and close button go on the frame so they can stick out past the card, which holds
        // the rest.
        var (root, contentObject, _, frame, frameImage, card) = FramedPopupLook.Build(parent, name, FrameSize, new Vector2(0, -110), 18);
        var content = UIRect.Of(contentObject);
        // The first band covers the full height of the card and the second its lower 62%, so the
        // lower part has both. The popup receives them in this order, top first.
        var gradientTop = Band(card.SceneObject, "GradientTop", 0f, 1f);
        var gradientBottom = Band(card.SceneObject, "GradientBottom", 0f, 0.62f);
        // A soft swell rather than a hard line where the two colours meet.
        gradientBottom.CornerRadius = 260;
        // Made after the bands and before the texts, which places the pattern between them among
        // the card's children.
        var pattern = Pattern(card.SceneObject);

        var header = EventHeader(frame.SceneObject, 880f);
        // The header's centre is pinned 8 above the frame's top edge. Being 200 high, it reaches
        // 108 above the frame and 92 down into it.
        header.GetComponent<UIRect>()!.Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f));
        header.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(0, 8);

        var close = BackButtonTarget.Mark(Ui.IconButton(frame.SceneObject, "CloseButton", Icon("close"), ButtonKind.Secondary, 96));
        // Centred near the frame's top right corner, 20 in and 20 up, so the button overlaps the
        // corner.
        close.GetComponent<UIRect>()!.Anchor(new Vector2(1f, 1f), new Vector2(0.5f));
        close.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(-20, 20);

        // Starts empty; the popup sets the text and the outline colour for each event. Text of
        // unknown length wraps and shrinks from 42 down to 28 to fit the 820 by 170 box.
        var description = Ui.Label(card.SceneObject, "Description", "", new Vector2(820, 170), 40, TextAnchor.Center, bold: true, color: Style.Colors.Coffee);
        description.Rect.Anchor(new Vector2(0.5f, 1f));
        description.Rect.AnchoredPosition = new Vector2(0, -108);
        description.WordWrap = true;
        description.AutoSize = true;
        description.FontSizeMin = 28;
        description.FontSizeMax = 42;
        description.OutlineWidth = 0.3f;
        description.RaycastTarget = false;

        // The time and the prizes button share one row, on either side of the card's centre, so
        // their vertical offsets must change together.
        var time = TimeChip(card.SceneObject, new Vector2(-190, -318));
        var prizes = PrizesButton(card.SceneObject, new Vector2(210, -318));

        // Offsets on the card count down from its top edge. The description takes 108 to 278, the
        // prizes button 318 to 396, the bar 398 to 518, and the panels start at 540. Making one of
        // them taller means moving those below it.
        var barSlot = Ui.Rect(card.SceneObject, "BarSlot", new Vector2(840, 120));
        barSlot.Anchor(new Vector2(0.5f, 1f));
        barSlot.AnchoredPosition = new Vector2(0, -398);
        var bar = TopUIEventsPanelLook.BuildProgressBar(barSlot.SceneObject, new Vector2(840, 120), 112, 44, rewardViews: 2);

        var panels = Ui.Rect(card.SceneObject, "InfoPanels", new Vector2(PanelWidth, 820));
        panels.Anchor(new Vector2(0.5f, 1f));
        panels.AnchoredPosition = new Vector2(0, -540);
        // The popup adds the panels later; the layout stacks them from the top, 22 apart.
        TopUIEventsPanelLook.Unstretched(panels.SceneObject.AddComponent<VerticalLayout>(), 22, TextAnchor.Top);

        var play = Ui.Button(card.SceneObject, "ContinueButton", "", ButtonKind.Primary, new Vector2(440, Style.ButtonHeight));
        play.GetComponent<UIRect>()!.Anchor(new Vector2(0.5f, 0f));
        play.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(0, 40);
        // Relies on the button having a child named "Label" with a Label component; without it
        // this line throws. The button's own text is empty because the term supplies it.
        LabelTextTarget.Localize(play.SceneObject.Find("Label")!.GetComponent<Label>()!, ContinueTerm);

        // Added once the pieces exist, since its fields refer to them. A new reference on the
        // popup has to be filled in here too, or it keeps its default value.
        var popup = root.SceneObject.AddComponent<T>(p =>
        {
            p._content = content.SceneObject;
            p._timeRemainingText = time;
            p._header = header;
            p._frame = frameImage;
            p._progressBar = bar;
            p._eventDescriptionText = description;
            p._backgroundImages = pattern;
            p._backgroundGradientImages = [gradientTop, gradientBottom];
            p._infoPanelsRoot = panels.SceneObject;
            // The tooltip opens at the prizes button's position, also when it appears by itself
            // after the fade.
            p._tooltipTarget = prizes.Transform;
            p._majorRewardsTooltipPrefab = MajorRewardsTooltipTemplate();
        });
        // The close and continue buttons do the same thing. The listeners are attached here
        // because they need the finished popup.
        close.OnClick.AddListener(popup.ClosePopup);
        play.OnClick.AddListener(popup.ClosePopup);
        // True marks a real press, which plays the OK sound; the showing after the fade doesn't
        // pass through this method.
        prizes.OnClick.AddListener(() => popup.ShowMajorRewardsTooltip(true));
        // Hidden last. The popup's InternalUpdate checks for active content, so it does no work on
        // the time label until the popup is shown.
        content.SceneObject.SetActive(false);
        return popup;
    }

    /// <summary>
    /// The event header: a rounded bar in the primary colour holding the title, a ribbon under it in the secondary
    /// colour and two badges in the tertiary. Each atlas picture named "top_…" is top art that peeks over the bar,
    /// each "bottom_…" bottom art on the ribbon; the event's "hT" and "hB" pick them by name, "default" otherwise.
    /// </summary>
    public static DynamicHeader EventHeader(SceneObject parent, float width)
    {
        var root = Ui.Rect(parent, "EventHeader", new Vector2(width, 200));
        // An empty rect registered under the default id, so falling back to the default shows no
        // picture at all.
        var topDefault = UIRect.Create("TopDefault", root.SceneObject).SceneObject;
        var tops = new List<DynamicElement> { new(DynamicHeader.DefaultArtId, topDefault, null, null) };
        foreach (var (id, sprite) in AtlasArt(TopArtPrefix))
        {
            var art = Ui.Image(root.SceneObject, id, sprite, new Vector2(230));
            // The picture's lower edge lies 52 below the root's top and the bar starts at 10, so
            // 42 of its 230 height overlap the bar and the rest rises above it.
            art.Rect.Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 0f));
            art.Rect.AnchoredPosition = new Vector2(0, -52);
            // Each art starts inactive, so none shows until the header picks one by id.
            art.SceneObject.SetActive(false);
            tops.Add(new DynamicElement(id, art.SceneObject, null, null));
        }

        // The ribbon covers the lowest 62 of the root's 200 while the bar reaches down to 160, so
        // the top 22 of the ribbon are overlapped by the bar.
        var ribbon = Ui.Panel(root.SceneObject, "Ribbon", new Vector2(width * 0.72f, 62), PanelKind.Pill);
        ribbon.Rect.Anchor(new Vector2(0.5f, 0f));
        ribbon.Rect.AnchoredPosition = new Vector2(0, 0);
        ribbon.OutlineColor = Style.Colors.White;
        ribbon.RaycastTarget = false;
        var bottoms = new List<DynamicElement> { new(DynamicHeader.DefaultArtId, UIRect.Create("BottomDefault", ribbon.SceneObject).SceneObject, null, null) };
        foreach (var (id, sprite) in AtlasArt(BottomArtPrefix))
        {
            // Slightly narrower than the ribbon, 616 against about 634 for a width of 880, and a
            // little taller. The aspect is kept, so wide and square art both fit without
            // distortion.
            var art = Ui.Image(ribbon.SceneObject, id, sprite, new Vector2(width * 0.7f, 70), preserveAspect: true);
            art.SceneObject.SetActive(false);
            bottoms.Add(new DynamicElement(id, art.SceneObject, null, null));
        }

        // Created after the top art and the ribbon, which puts it later among the root's children
        // than the parts it overlaps.
        var bar = Ui.Panel(root.SceneObject, "Bar", new Vector2(width, 150), PanelKind.Header);
        bar.Rect.Anchor(new Vector2(0.5f, 1f));
        bar.Rect.AnchoredPosition = new Vector2(0, -10);
        bar.OutlineWidth = 6;
        bar.OutlineColor = Style.Colors.White;
        bar.RaycastTarget = false;
        var badges = new[] { DynamicHeader.Badge(bar.SceneObject, "BadgeLeft", 0.07f, 50), DynamicHeader.Badge(bar.SceneObject, "BadgeRight", 0.93f, 50) };
        var title = Ui.Label(bar.SceneObject, "Title", "", Vector2.Zero, 70, TextAnchor.Center, bold: true, color: Style.Colors.TextOnDark);
        // The side insets of 110 keep the title clear of the badges near both ends. It stays on
        // one line and shrinks from 70 down to 34 when a long name needs it.
        title.Rect.Stretch(110, 10, 110, 10);
        title.AutoSize = true;
        title.FontSizeMin = 34;
        title.FontSizeMax = 70;
        title.WordWrap = false;
        title.RaycastTarget = false;

        // Both art lists begin with the default entry, and the default ids set here match it. A
        // default id without an entry would leave the header nothing to fall back to.
        return root.SceneObject.AddComponent<DynamicHeader>(h =>
        {
            h._topHeaderImages = tops.ToArray();
            h._bottomHeaderImages = bottoms.ToArray();
            h._defaultTopHeaderId = DynamicHeader.DefaultArtId;
            h._defaultBottomHeaderId = DynamicHeader.DefaultArtId;
            h._titleText = [title];
            // The title belongs to the primary element with the bar it sits on, so both are
            // coloured from the same source. The ribbon and the badges carry no text, hence the
            // nulls.
            h._primaryColorElement = new DynamicElement("primary", null, [bar], [title]) { _shadeTextOutlineValue = 0.35f, _outlineWidth = 0.55f };
            h._secondaryColorElement = new DynamicElement("secondary", null, [ribbon], null);
            h.tertiaryColorElement = new DynamicElement("tertiary", null, badges, null);
        });
    }

    /// <summary>The template of a category's instruction panel as its descriptor describes it.</summary>
    public static Prefab InstructionPanelTemplate(string category, TopUIEventInstructionPanelTemplate descriptor)
    {
        ArgumentNullException.ThrowIfNull(descriptor);
        // Keeps a badly set height usable: 100 becomes 150 and 600 becomes 420. Worked out once,
        // outside the builder, so each panel made from this template has the same height.
        var height = Math.Clamp(descriptor.height, 150f, 420f);
        return new Prefab("InstructionPanel_" + category, parent =>
        {
            var root = Ui.Rect(parent!, "InstructionPanel_" + category, new Vector2(PanelWidth, height));
            var card = root.SceneObject.AddComponent<Image>();
            card.Color = Style.Colors.White.WithAlpha(0.92f);
            card.CornerRadius = 40;
            card.OutlineWidth = 4;
            card.OutlineColor = Style.Colors.CreamDark;
            card.RaycastTarget = false;

            var picture = Ui.Image(root.SceneObject, "Picture", TopUIEventsResourceLoader.LoadSpriteForEvent(descriptor.picture), new Vector2(118));
            // The picture and the title share a column centred 128 from the left edge, the picture
            // 30 above the middle and the title 62 below it.
            picture.Rect.Anchor(new Vector2(0f, 0.5f), new Vector2(0.5f));
            picture.Rect.AnchoredPosition = new Vector2(128, 30);
            // Without a sprite the image is switched off, so a missing picture leaves a gap
            // instead of a blank square.
            picture.Enabled = picture.Sprite != null;
            var title = Ui.Label(root.SceneObject, "Title", "", new Vector2(230, 80), 30, TextAnchor.Center, bold: true, color: Style.Colors.Coffee);
            title.Rect.Anchor(new Vector2(0f, 0.5f), new Vector2(0.5f));
            title.Rect.AnchoredPosition = new Vector2(128, -62);
            title.WordWrap = true;
            title.AutoSize = true;
            title.FontSizeMin = 22;
            title.FontSizeMax = 30;
            title.OutlineWidth = 0.2f;
            if (!string.IsNullOrEmpty(descriptor.titleTerm)) LabelTextTarget.Localize(title, descriptor.titleTerm);

            var arrow = Ui.Image(root.SceneObject, "CenterArrow", Icon("arrow"), new Vector2(64));
            arrow.Rect.Anchor(new Vector2(0f, 0.5f), new Vector2(0.5f));
            // The arrow ends at 324 and the rows begin at 334, which is 860 less their width of
            // 500 and the margin of 26. Widening either column has to respect that gap of 10.
            arrow.Rect.AnchoredPosition = new Vector2(292, 0);

            var rows = Ui.Rect(root.SceneObject, "Rows", new Vector2(500, height - 28));
            rows.Anchor(new Vector2(1f, 0.5f));
            rows.AnchoredPosition = new Vector2(-26, 0);
            TopUIEventsPanelLook.Unstretched(rows.SceneObject.AddComponent<VerticalLayout>(), 2, TextAnchor.Center);
            // Dividing by 3.2 leaves room for three rows and the gaps between them. A panel 150
            // high gives 122 / 3.2, about 38; one of 220 gives 60, and taller panels stay at 60.
            var rowHeight = Math.Clamp((height - 28) / 3.2f, 36f, 60f);
            // As high as a row and inside the same layout, so it lines up with the rows when
            // shown. Inactive until then.
            var overflow = Ui.Label(rows.SceneObject, "Overflow", "", new Vector2(500, rowHeight), 28, TextAnchor.Center, bold: true, color: Style.Colors.CoffeeLight);
            overflow.OutlineWidth = 0.2f;
            overflow.SceneObject.SetActive(false);

            return root.SceneObject.AddComponent<TopUIEventInstructionPanel>(p =>
            {
                p._maxActionsOverflowText = overflow;
                p._centerArrow = arrow;
                p._actionOperationInfoRowsContainer = rows.Transform;
                p._actionOperatorInfoRowPrefab = RowTemplate(descriptor.rowFormatTerm, rowHeight);
                // At least one action is shown, even if the descriptor says zero or less.
                p._maxActionsToDisplay = Math.Max(1, descriptor.maxActionsToDisplay);
            }).SceneObject;
        });
    }

    /// <summary>One row: the value range in the row format, then "+" the points per unit and the currency, centred.</summary>
    public static Prefab RowTemplate(string rowFormatTerm, float height) => new("ActionOperationInfoRow", parent =>
    {
        // The parts must fit in 500. At the full height of 60 they take 270 + 24 + 28 + 70 + 57
        // for the icon, plus four gaps of 6, which makes 473.
        var root = Ui.Rect(parent!, "ActionOperationInfoRow", new Vector2(500, height));
        TopUIEventsPanelLook.Unstretched(root.SceneObject.AddComponent<HorizontalLayout>(), 6, TextAnchor.Center);
        // Follows the row height within limits: a row of 38 gets about 25, and one of 60 would get
        // 39.6 but is held at 38.
        var fontSize = Math.Clamp(height * 0.66f, 24f, 38f);
        var range = RowLabel(root.SceneObject, "Range", 270, height, fontSize, TextAnchor.Right, Style.Colors.Coffee);
        // An empty rect that takes its place in the layout and so separates the range from the
        // points.
        Ui.Rect(root.SceneObject, "Gap", new Vector2(24, height));
        var plus = RowLabel(root.SceneObject, "Plus", 28, height, fontSize, TextAnchor.Right, Style.Colors.MintDark);
        // The plus sign has its own label, so whatever sets the multiplier writes just the number.
        plus.Text = "+";
        var multiplier = RowLabel(root.SceneObject, "Multiplier", 70, height, fontSize, TextAnchor.Left, Style.Colors.MintDark);
        var icon = Ui.Image(root.SceneObject, "CurrencyIcon", null, new Vector2(height * 0.95f));
        // Disabled because it has no sprite yet; the row must enable it when it sets the currency
        // picture.
        icon.Enabled = false;
        return root.SceneObject.AddComponent<ActionOperationInfoRow>(r =>
        {
            r._actionOperationText = range;
            r._multiplierText = multiplier;
            r._eventCurrencyIcon = icon;
            // Without a format term the row is told not to use a localized format, rather than
            // being left to look up an empty term.
            r._useLocalizedString = !string.IsNullOrEmpty(rowFormatTerm);
            r._actionOperationFormattableLocalizedString = rowFormatTerm;
        }).SceneObject;
    });

    private static Label RowLabel(SceneObject parent, string name, float width, float height, float fontSize, TextAnchor alignment, Color color)
    {
        var label = Ui.Label(parent, name, "", new Vector2(width, height), fontSize, alignment, bold: true, color: color);
        label.WordWrap = false;
        // Shrinks a long range or number down to 18 to keep it on one line within its column,
        // where wrapping would break the row height.
        label.AutoSize = true;
        label.FontSizeMin = 18;
        label.FontSizeMax = fontSize;
        label.OutlineWidth = 0.2f;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>The grand-prizes bubble: a coloured card with its title and the reward tiles, pointing down at the button.</summary>
    public static Prefab MajorRewardsTooltipTemplate() => new("TopUIEventsMajorRewardsTooltip", parent =>
    {
        var root = UIRect.Create("TopUIEventsMajorRewardsTooltip", parent);
        // The root has no size and serves as the point the tooltip is placed at; the visible card
        // hangs from it as a child.
        root.SizeDelta = Vector2.Zero;
        var canvas = root.SceneObject.AddComponent<Canvas>(c =>
        {
            c.OverrideSorting = true;
            c.SortingOrder = TooltipSortingOrder;
        });
        var group = root.SceneObject.AddComponent<OpacityGroup>();
        // Starts invisible and lets presses through, so a new tooltip neither flashes up before it
        // is shown nor blocks the buttons beneath it.
        group.Alpha = 0f;
        group.BlocksRaycasts = false;

        // Under its target, pointing up at it, so the header and the description stay in view.
        var content = UIRect.Create("Content", root.SceneObject);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(560, 270);
        var body = content.SceneObject.AddComponent<Image>();
        body.CornerRadius = Style.Radius.Large;
        body.OutlineWidth = 6;
        body.OutlineColor = Style.Colors.White;
        body.ShadowColor = Style.Colors.Shadow;
        body.ShadowSoftness = 20;
        body.ShadowOffset = new Vector2(0, -8);
        body.RaycastTarget = false;
        // The title strip takes the first colour with the body; a strip along the bottom takes the last.
        var top = Strip(content.SceneObject, "GradientTop", fromTop: true, 72);
        var bottom = Strip(content.SceneObject, "GradientBottom", fromTop: false, 18);
        // The inset of 72 leaves the title strip uncovered. The rewards, from 36 to 186 above the
        // card's bottom, stay within the pale area.
        var tiles = UIRect.Create("Tiles", content.SceneObject).Stretch(12, 24, 12, 72);
        var tilesImage = tiles.SceneObject.AddComponent<Image>();
        tilesImage.Color = Style.Colors.White.WithAlpha(0.9f);
        tilesImage.CornerRadius = Style.Radius.Medium;
        tilesImage.RaycastTarget = false;

        var pointer = UIRect.Create("Pointer", content.SceneObject);
        pointer.SizeDelta = new Vector2(48);
        pointer.Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f));
        // A square of 48 turned by 45 degrees and centred on the card's top edge, so a tip of
        // about 34 sticks out above it.
        pointer.Transform.LocalRotation = 45f;
        var pointerImage = pointer.SceneObject.AddComponent<Image>();
        pointerImage.CornerRadius = 6f;
        pointerImage.RaycastTarget = false;
        // Moved to the front of the child list so that the strips, tiles and title come after it
        // and just its tip stands out.
        pointer.SceneObject.SetAsFirstSibling();

        var title = Ui.Label(content.SceneObject, "Title", "", new Vector2(520, 60), 36, TextAnchor.Center, bold: true, color: Style.Colors.TextOnDark);
        title.Rect.Anchor(new Vector2(0.5f, 1f));
        title.Rect.AnchoredPosition = new Vector2(0, -14);
        title.RaycastTarget = false;
        LabelTextTarget.Localize(title, GrandPrizesTerm);

        var rewards = Ui.Rect(content.SceneObject, "Rewards", new Vector2(520, 150));
        rewards.Anchor(new Vector2(0.5f, 0f));
        rewards.AnchoredPosition = new Vector2(0, 36);
        // Tiles are centred with gaps of 18. Three tiles of 136 take 444 of the 520 available.
        TopUIEventsPanelLook.Unstretched(rewards.SceneObject.AddComponent<HorizontalLayout>(), 18, TextAnchor.Center);

        root.SceneObject.AddComponent<TopUIEventsMajorRewardsTooltip>(t =>
        {
            t._canvas = canvas;
            t._tooltipContent = content;
            t._tooltipBubble = pointer;
            // Shifts the bubble down from its target, leaving room for the pointer between the
            // button and the card.
            t._offset = new Vector2(0, -66);
            t._rewardRoot = rewards.Transform;
            // The body and the pointer are coloured as one element, so the tip always matches the
            // card it belongs to.
            t._tooltipElement = new DynamicElement("tooltip", null, [body, pointerImage], [title]) { _shadeTextOutlineValue = 0.35f, _outlineWidth = 0.5f };
            t._gradientTopElement = new DynamicElement("gradientTop", null, [top], null);
            t._gradientBottomElement = new DynamicElement("gradientBottom", null, [bottom], null);
            t._rewardPrefab = new Prefab("MajorReward", p => InventoryItemViewLook.Create<InventoryItemAndQuantityViewBase>(p!, "MajorReward", 136f).SceneObject);
        });
        return root.SceneObject;
    });

    // Every picture of the event atlas whose name starts with the prefix, by name.
    private static IEnumerable<(string Id, Sprite Sprite)> AtlasArt(string prefix)
    {
        var folder = Assets.FullPath(TopUIEventsResourceLoader.TOP_UI_EVENTS_ATLAS_PATH);
        // Without the atlas folder there is simply no art, and the header is left with its empty
        // defaults.
        if (!Directory.Exists(folder)) yield break;
        // Sorted by ordinal comparison because the file system promises no order; the header's
        // children then come out the same on each run.
        foreach (var file in Directory.EnumerateFiles(folder, prefix + "*.png").Order(StringComparer.Ordinal))
        {
            var id = Path.GetFileNameWithoutExtension(file);
            // A picture that can't be loaded is skipped, so its id is never registered and no
            // element ends up without a sprite.
            if (TopUIEventsResourceLoader.LoadSpriteForEvent(id) is { } sprite) yield return (id, sprite);
        }
    }

    private static Image Band(SceneObject parent, string name, float fromY, float toY) => TopUIEventsPanelLook.Band(parent, name, fromY, toY, 50);

    private static Image Strip(SceneObject parent, string name, bool fromTop, float height)
    {
        var rect = UIRect.Create(name, parent);
        // Both anchors lie on the same edge and span the full width, so the height is fixed and
        // the width follows the parent. The -12 and the 6 keep the strip inside the card's
        // outline: on a card 560 wide it is 548.
        rect.AnchorMin = new Vector2(0, fromTop ? 1 : 0);
        rect.AnchorMax = new Vector2(1, fromTop ? 1 : 0);
        rect.Pivot = new Vector2(0.5f, fromTop ? 1 : 0);
        rect.SizeDelta = new Vector2(-12, height);
        rect.AnchoredPosition = new Vector2(0, fromTop ? -6 : 6);
        var image = rect.SceneObject.AddComponent<Image>();
        // Never more than half the height, so the strip 18 high gets a radius of at most 9.
        image.CornerRadius = Math.Min(Style.Radius.Large - 6, height / 2f);
        image.RaycastTarget = false;
        return image;
    }

    // Faint currency pictures in staggered rows over the card, clipped by it.
    private static Image[] Pattern(SceneObject card)
    {
        var area = UIRect.Create("Pattern", card).Stretch(10, 10, 10, 10);
        // The outer pictures of the grid can reach past the area, and the mask cuts them off at
        // its edge.
        area.SceneObject.AddComponent<RectMask>();
        var images = new List<Image>();
        for (var row = 0; row < 8; row++)
            for (var column = 0; column < 5; column++)
            {
                // Created without a sprite; the popup gives these images the event's pattern or
                // currency picture.
                var image = Ui.Image(area.SceneObject, $"Pattern{row}_{column}", null, new Vector2(110));
                image.Rect.Anchor(new Vector2(0f, 1f), new Vector2(0.5f));
                // Pictures stand 190 apart and odd rows are shifted by half of that. Row 0 starts
                // at x 90 and row 1 at 185; row 1, column 2 lands at x 565, y -280.
                image.Rect.AnchoredPosition = new Vector2(90 + column * 190 + (row % 2) * 95, -90 - row * 190);
                // Neighbours in a row or column tilt opposite ways, because the sum changes
                // between even and odd with each step.
                image.Transform.LocalRotation = (row + column) % 2 == 0 ? -14f : 12f;
                image.Color = Style.Colors.White.WithAlpha(0.16f);
                images.Add(image);
            }
        return images.ToArray();
    }

    private static Label TimeChip(SceneObject parent, Vector2 position) => FramedPopupLook.TimeChip(parent, position);

    private static Button PrizesButton(SceneObject parent, Vector2 position)
    {
        var button = Ui.Button(parent, "GrandPrizesButton", "", ButtonKind.Accent, new Vector2(330, 78));
        var rect = button.GetComponent<UIRect>()!;
        rect.Anchor(new Vector2(0.5f, 1f));
        rect.AnchoredPosition = position;
        var label = button.SceneObject.Find("Label")!.GetComponent<Label>()!;
        // The wide left inset makes room for the gift icon, which is 62 wide and starts 16 from
        // the edge, so the centred text doesn't run under it.
        label.Rect.Stretch(76, 4, 14, 4);
        LabelTextTarget.Localize(label, GrandPrizesTerm);
        var icon = Ui.Image(button.SceneObject, "Gift", Icon("gift"), new Vector2(62));
        icon.Rect.Anchor(new Vector2(0f, 0.5f));
        icon.Rect.AnchoredPosition = new Vector2(16, 4);
        return button;
    }

    /// <summary>
    /// Null when the picture can't be loaded; the name is a bare file name, so "gift" means
    /// "sprites/ui/gift.png".
    /// </summary>
    private static Sprite? Icon(string name) => Sprites.TryLoad($"sprites/ui/{name}.png", out var sprite) ? sprite : null;
}
