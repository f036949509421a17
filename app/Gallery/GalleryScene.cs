/*
 * Builds a demo screen from widget sections stacked in one column on a canvas, plus a small board
 * in world space that shows through a framed gap in that column. Build(string) turns a scene name
 * into options and calls Build(bool), which loads the item art, creates the page and adds the
 * sections from top to bottom. Section, Place, Dot, Icon and Item are the shared helpers, and Item
 * reads the atlas that Build(bool) stores in a static field. Missing art is not an error: lookups
 * give null and callers draw a coloured shape, a letter or nothing instead. After building, motion
 * comes from looping tweens, particle emitters and CarouselPageSizer, which fits the carousel
 * pages to their view each frame.
 */
using System.Numerics;
using Engine.Core;
using Engine.Localization;
using Engine.Particles;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Brewnix.App.Gallery;

/// <summary>
/// A scene that shows every widget of the engine in the game's style: buttons, switches, bars, a radial
/// cooldown, text (rich, outlined, wrapped, auto-sized), a text field, an icon grid, a scrolling list, a carousel, a
/// small world board with sorted sprites and particles. Opened with <c>--scene gallery</c>.
/// </summary>
internal static class GalleryScene
{
    public const string Name = "gallery";

    /// <summary>The gallery with three popups queued over each other at start (the error popup on top).</summary>
    public const string PopupsName = "gallery-popups";

    /// <summary>The gallery with the shared screens: info page, tooltip, pip button and coins flying to a counter.</summary>
    public const string UiName = "gallery-ui";

    /// <summary>
    /// The constant pattern compares the whole string with case, so "Gallery" is no match, and null
    /// gives false instead of throwing. A new gallery variant has to be added here as well as
    /// handled in Build.
    /// </summary>
    public static bool IsGalleryScene(string? name) => name is Name or PopupsName or UiName;

    /// <summary>
    /// Names other than PopupsName and UiName give the plain gallery, since the name is not checked
    /// here. The popup variant is the plain page with a demo added on top.
    /// </summary>
    public static void Build(string name)
    {
        // The named argument selects the bool overload. It has to run first, because the lookup of
        // "Gallery" below finds the canvas that it creates and the null-forgiving operator leaves
        // no fallback.
        Build(withSharedScreens: name == UiName);
        if (name != PopupsName) return;
        var demo = PopupGalleryDemo.Build(SceneObject.FindByName("Gallery")!);
        var trigger = demo.Trigger.GetComponent<UIRect>()!;
        trigger.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        trigger.AnchoredPosition = new Vector2(0, 190);
        demo.QueuePopups();
    }

    /// <summary>
    /// Set by Build(bool) and null until then, or when the sprite folder is absent. Page and
    /// Section don't need it, so other pages can use them without building the gallery.
    /// </summary>
    private static SpriteAtlas? _items;

    /// <summary>
    /// The order of the section calls is the order on screen, because the column's layout stacks
    /// children as they were added. WorldBoard gets no parent, as its objects live in the world and
    /// not on the canvas.
    /// </summary>
    public static void Build(bool withSharedScreens = false)
    {
        // The folder is tested before the atlas is requested, so a checkout without item art still
        // builds the page. The field is assigned on each build, so a later build sees the folder's
        // current state.
        _items = Directory.Exists(Engine.Assets.Assets.FullPath("sprites/items")) ? Sprites.Atlas("sprites/items") : null;
        var column = Page("Gallery");

        Header(column.SceneObject);
        Buttons(column.SceneObject);
        if (withSharedScreens) UiFrameworkGalleryDemo.Build(column.SceneObject);
        Controls(column.SceneObject);
        Texts(column.SceneObject);
        WorldWindow(column.SceneObject);
        // The shared-screens section takes the place of the list and carousel.
        if (!withSharedScreens) ListAndCarousel(column.SceneObject);
        BottomBar(column.SceneObject);
        WorldBoard();
    }

    private static Sprite? Icon(string name) => Sprites.TryLoad($"sprites/ui/{name}.png", out var s) ? s : null;

    /// <summary>
    /// Null means either that no atlas was loaded or that it has no sprite of this name, and
    /// callers treat both the same way.
    /// </summary>
    private static Sprite? Item(string name) => _items?.GetSprite(name);

    /// <summary>A gallery page: the cream camera, a canvas named <paramref name="canvasName"/> and the column its sections stack in.</summary>
    public static UIRect Page(string canvasName)
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera2D>();
        camera.OrthographicSize = 9.6f; // 100 canvas units per world unit at the reference size
        camera.BackgroundColor = Style.Colors.Cream;

        var canvas = Ui.Canvas(canvasName);
        var column = UIRect.Create("Column", canvas.SceneObject).Stretch(36, 36, 36, 36);
        // Sections are created with a width of 0 and a height of their own. The layout must
        // therefore leave heights alone, or cards such as the 250-unit Buttons section would lose
        // the size their contents are placed for.
        var layout = column.SceneObject.AddComponent<VerticalLayout>();
        layout.Spacing = 22;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandHeight = false;
        return column;
    }

    /// <summary>A section card of a gallery page with its caption in the top-left corner.</summary>
    public static UIRect Section(SceneObject parent, string name, float height, string title, float titleWidth = 400)
    {
        // Width 0 leaves the width to the column's layout, so only the height matters here.
        var card = Ui.Panel(parent, name, new Vector2(0, height));
        var label = Ui.Label(card.SceneObject, "Title", title, new Vector2(titleWidth, 50), Style.FontSizes.Caption, TextAnchor.TopLeft, bold: true, color: Style.Colors.CoffeeLight);
        // Anchored to the top-left corner, the caption moves 34 right and 18 down. With its height
        // of 50 it occupies the card down to about 68, so section contents should start below
        // that.
        label.Rect.Anchor(new Vector2(0, 1));
        label.Rect.AnchoredPosition = new Vector2(34, -18);
        return card.Rect;
    }

    private static void Header(SceneObject parent)
    {
        var bar = Ui.Panel(parent, "Header", new Vector2(0, 150), PanelKind.Header);
        var title = Ui.Label(bar.SceneObject, "Title", "Gallery", new Vector2(420, 120), Style.FontSizes.Header, TextAnchor.Left);
        Style.ApplyTitle(title, Style.FontSizes.Title);
        title.Rect.Anchor(new Vector2(0, 0.5f));
        title.Rect.AnchoredPosition = new Vector2(40, 0);
        // The two counters are placed by hand rather than by a layout. Their offsets differ by 260
        // and each pill is 240 wide, which leaves a gap of 20; a wider pill needs new offsets.
        Counter(bar.SceneObject, "Coins", Icon("coins"), "12,450", new Vector2(-40, 0), Style.Colors.Gold);
        Counter(bar.SceneObject, "Gems", Icon("gems"), "85", new Vector2(-300, 0), Style.Colors.Pink);
    }

    /// <summary>
    /// The badge colour is used only when the icon is null, for the dot that takes its place.
    /// </summary>
    private static void Counter(SceneObject parent, string name, Sprite? icon, string value, Vector2 position, Color badge)
    {
        var pill = Ui.Panel(parent, name, new Vector2(240, 84), PanelKind.Pill);
        pill.Rect.Anchor(new Vector2(1, 0.5f));
        pill.Rect.AnchoredPosition = position;
        var iconImage = icon != null
            ? Ui.Image(pill.SceneObject, "Icon", icon, new Vector2(92))
            : Dot(pill.SceneObject, "Icon", badge, 70);
        // The anchor is the middle of the pill's left edge while the second argument is the icon's
        // own centre, so the icon straddles that edge. At 92 units it is also taller than the
        // 84-unit pill and stands out above and below it.
        iconImage.Rect.Anchor(new Vector2(0, 0.5f), new Vector2(0.5f));
        iconImage.Rect.AnchoredPosition = new Vector2(18, 4);
        var label = Ui.Label(pill.SceneObject, "Value", value, new Vector2(170, 70), Style.FontSizes.Body, TextAnchor.Right, bold: true);
        label.Rect.Anchor(new Vector2(1, 0.5f));
        label.Rect.AnchoredPosition = new Vector2(-24, 0);
    }

    /// <summary>
    /// A pill panel with equal sides comes out as a circle. It serves both as a notification pip
    /// and as the replacement for a missing icon, and it is returned unplaced so that the caller
    /// sets its position.
    /// </summary>
    private static Image Dot(SceneObject parent, string name, Color color, float size)
    {
        var dot = Ui.Panel(parent, name, new Vector2(size), PanelKind.Pill);
        dot.Color = color;
        dot.OutlineColor = Style.Colors.Coffee.WithAlpha(0.4f);
        return dot;
    }

    private static void Buttons(SceneObject parent)
    {
        var card = Section(parent, "Buttons", 250, "Buttons");
        // The last inset, 70, keeps the row below the caption, which ends about 68 units down.
        // That leaves 250 - 24 - 70 = 156 units for buttons 120 high.
        var row = UIRect.Create("Row", card.SceneObject).Stretch(30, 24, 30, 70);
        var h = row.SceneObject.AddComponent<HorizontalLayout>();
        // The layout only positions the buttons, as control of width and height is off below, so
        // the sizes passed to Ui.Button stand. The five buttons and four gaps need 3 × 210 + 2 ×
        // 120 + 4 × 16 = 934 units.
        h.Spacing = 16;
        h.ChildControlWidth = false;
        h.ChildControlHeight = false;
        h.ChildForceExpandWidth = false;
        h.ChildAlignment = TextAnchor.Center;
        Ui.Button(row.SceneObject, "Play", "Play", ButtonKind.Primary, new Vector2(210, 120));
        Ui.Button(row.SceneObject, "Shop", "Shop", ButtonKind.Accent, new Vector2(210, 120));
        Ui.Button(row.SceneObject, "Later", "Later", ButtonKind.Secondary, new Vector2(210, 120));
        var off = Ui.Button(row.SceneObject, "Locked", "Locked", ButtonKind.Dark, new Vector2(120, 120));
        off.Interactable = false;
        var lockIcon = Icon("lock");
        // The text is blanked only once the lock art is known to exist; otherwise the button keeps
        // reading "Locked". The lookup depends on Ui.Button naming its text child "Label".
        if (lockIcon != null)
        {
            off.SceneObject.Find("Label")!.GetComponent<Label>()!.Text = "";
            Ui.Image(off.SceneObject, "Icon", lockIcon, new Vector2(72));
        }
        IconButton(row.SceneObject, "settings", ButtonKind.Secondary, 120);
    }

    // An icon button; without the icon art it shows the name's first letter.
    private static Button IconButton(SceneObject parent, string icon, ButtonKind kind, float size)
    {
        // The icon name is used three ways: as the sprite's file name, as the button object's name
        // and as the source of the fallback letter, so "settings" without art shows "S". Without
        // art the name must not be empty, because taking its first character would throw.
        var sprite = Icon(icon);
        var button = Ui.IconButton(parent, icon, sprite, kind, size);
        if (sprite == null)
        {
            var letter = Ui.Label(button.SceneObject, "Letter", icon[..1].ToUpperInvariant(), new Vector2(size), Style.FontSizes.Title, bold: true, color: Style.ButtonColors(kind).Text);
            letter.Rect.Stretch();
        }
        return button;
    }

    private static void Controls(SceneObject parent)
    {
        var card = Section(parent, "Controls", 270, "Switches, bars and fills");
        var on = Ui.Switch(card.SceneObject, "SoundOn", true);
        // Controls are placed by hand from the card's top corners: switches at 34 from the left,
        // bars at 230, and the cooldown disc from the right. Moving one does not shift the others.
        Place(on.GetComponent<UIRect>()!, new Vector2(0, 1), new Vector2(34, -80));
        var off = Ui.Switch(card.SceneObject, "MusicOff", false);
        Place(off.GetComponent<UIRect>()!, new Vector2(0, 1), new Vector2(34, -175));

        var bar = Ui.ProgressBar(card.SceneObject, "Progress", new Vector2(370, 56));
        Place(bar.GetComponent<UIRect>()!, new Vector2(0, 1), new Vector2(230, -92));
        bar.Value = 0.65f;
        var barLabel = Ui.Label(bar.SceneObject, "Value", "Level 7", Vector2.Zero, Style.FontSizes.Caption, bold: true);
        barLabel.Rect.Stretch();

        var slider = Ui.Slider(card.SceneObject, "Volume", new Vector2(370, 36));
        Place(slider.GetComponent<UIRect>()!, new Vector2(0, 1), new Vector2(230, -190));
        slider.Value = 0.4f;

        // A cooldown arc: radial fill over a dimmed copy of the icon.
        var sprite = Item("cm_mk_3") ?? Icon("timer");
        // The sprite may still be null here if neither lookup found art. Both images are then
        // created without one, and the branch below rounds them and colours the arc so the sweep
        // stays visible.
        var back = Ui.Panel(card.SceneObject, "CooldownBack", new Vector2(170), PanelKind.Inset);
        Place(back.Rect, new Vector2(1, 1), new Vector2(-220, -80));
        back.CornerRadius = Style.Radius.Pill;
        var dim = Ui.Image(back.SceneObject, "Dim", sprite, new Vector2(130));
        dim.Color = new Color(0.55f, 0.5f, 0.45f, 0.45f);
        // Created after the dimmed copy, with the same parent and size, so that it draws over it
        // and the filled part covers the dimmed picture exactly.
        var arc = Ui.Image(back.SceneObject, "Arc", sprite, new Vector2(130));
        if (sprite == null)
        {
            arc.Color = Style.Colors.MintDark;
            arc.CornerRadius = Style.Radius.Pill;
            dim.CornerRadius = Style.Radius.Pill;
        }
        arc.FillMethod = FillMethod.Radial360;
        arc.FillOrigin = FillOrigin.Top;
        arc.FillAmount = 0.7f;

        // A looping tween sequence: the bar fills and empties while the pip pulses and the arc sweeps.
        var pip = Dot(card.SceneObject, "Pip", Style.Colors.PinkDark, 46);
        Place(pip.Rect, new Vector2(1, 1), new Vector2(-222, -76));
        // Minus one loops for ever, and Yoyo plays every second pass backwards so the bar doesn't
        // jump. The link to the card ties the endless tween to the card's lifetime; the two
        // animations below are linked for the same reason.
        bar.DoFillAmount(1f, 1.2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(card.SceneObject);
        // Appended steps run one after another: 0.2 up, 0.2 down and a 0.4 rest, so the pip beats
        // once every 0.8 seconds. It has no tie to the bar's 1.2 or the arc's 4 second timing.
        Tween.Sequence()
            .Append(pip.Rect.Transform.DoScale(1.15f, 0.2f))
            .Append(pip.Rect.Transform.DoScale(1f, 0.2f))
            .AppendInterval(0.4f)
            .SetLoops(-1)
            .SetLink(card.SceneObject);
        // Replaces the 0.7 set earlier, so that each Restart loop sweeps the full circle from
        // empty. Linear easing keeps the speed even, as a cooldown should run.
        arc.FillAmount = 0f;
        arc.DoFillAmount(1f, 4f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetLink(card.SceneObject);
    }

    /// <summary>
    /// Uses one point both as the anchor in the parent and as the matching point of the rect
    /// itself, so offsets run from corner to same corner. Anchor (1, 1) with (-220, -80) puts the
    /// rect's top-right corner 220 left of and 80 below the parent's; offsets from a right or top
    /// edge are negative to stay inside.
    /// </summary>
    private static void Place(UIRect rect, Vector2 anchor, Vector2 position)
    {
        rect.Anchor(anchor, new Vector2(anchor.X, anchor.Y));
        rect.AnchoredPosition = position;
    }

    private static void Texts(SceneObject parent)
    {
        var card = Section(parent, "Text", 300, "Text");
        var title = Ui.Label(card.SceneObject, "Outlined", "Cosy Cafe", new Vector2(440, 100), Style.FontSizes.Header, TextAnchor.Left);
        Style.ApplyTitle(title, 80, Style.Colors.Pink);
        Place(title.Rect, new Vector2(0, 1), new Vector2(34, -66));

        var rich = Ui.Label(card.SceneObject, "Rich", "Serve <color=#4FA98A>3 lattes</color> and <color=#E07A8F>2 cakes</color>", new Vector2(480, 60), Style.FontSizes.Body, TextAnchor.Left, bold: true);
        Place(rich.Rect, new Vector2(0, 1), new Vector2(34, -170));

        // A localised label: its text comes from the term table and follows language changes.
        var localized = Ui.Label(card.SceneObject, "Localized", "", new Vector2(480, 50), Style.FontSizes.Caption, TextAnchor.Left);
        Place(localized.Rect, new Vector2(0, 1), new Vector2(34, -230));
        localized.SceneObject.AddComponent<LocalizedText>(t => { t.Target = localized; t.Term = "Gallery/LocalizedLabel"; });

        var box = Ui.Panel(card.SceneObject, "WrapBox", new Vector2(420, 124), PanelKind.Inset);
        Place(box.Rect, new Vector2(1, 1), new Vector2(-30, -60));
        var wrapped = Ui.Label(box.SceneObject, "Wrapped", "Wrapped text flows onto the next line and the size shrinks until it fits the box.", Vector2.Zero, 40, TextAnchor.Center);
        // The insets leave 420 - 36 = 384 by 124 - 28 = 96 units for the text. Auto-sizing below
        // works within that box and between sizes 18 and 40, so much longer text could reach the
        // lower limit.
        wrapped.Rect.Stretch(18, 14, 18, 14);
        wrapped.AutoSize = true;
        wrapped.FontSizeMin = 18;
        wrapped.FontSizeMax = 40;

        // An editable field: tap it and type (printable characters, at most 16).
        var field = Ui.TextField(card.SceneObject, "NameField", "Your name", new Vector2(420, 92), Style.FontSizes.Caption);
        Place(field.GetComponent<UIRect>()!, new Vector2(1, 1), new Vector2(-30, -198));
        field.MaxLength = 16;
        field.CharacterFilter = TextFilters.Printable;
    }

    private static void WorldWindow(SceneObject parent)
    {
        // A frame over the part of the screen where the world board shows through.
        var frame = Ui.Rect(parent, "World", new Vector2(0, 300));
        var outline = frame.SceneObject.AddComponent<Image>();
        // A clear fill leaves just the outline visible, and the image is kept out of raycasts
        // below so that the frame doesn't catch taps meant for what it surrounds.
        outline.Color = Color.Clear;
        outline.CornerRadius = Style.Radius.Large;
        outline.OutlineWidth = 6;
        outline.OutlineColor = Style.Colors.CoffeeLight.WithAlpha(0.6f);
        outline.RaycastTarget = false;
        var label = Ui.Label(frame.SceneObject, "Title", "World: sorted sprites and particles", new Vector2(700, 44), Style.FontSizes.Caption, TextAnchor.TopLeft, bold: true, color: Style.Colors.CoffeeLight);
        Place(label.Rect, new Vector2(0, 1), new Vector2(34, -14));
    }

    private static void ListAndCarousel(SceneObject parent)
    {
        var row = Ui.Rect(parent, "ListAndCarousel", new Vector2(0, 330));
        var h = row.SceneObject.AddComponent<HorizontalLayout>();
        h.Spacing = 22;

        var list = Ui.ScrollList(row.SceneObject, "Orders", Vector2.Zero, spacing: 14);
        // Names and items are paired by index and the loop runs over the names, so the items array
        // must be at least as long.
        string[] names = ["Mira", "Theo", "Ines", "Bao", "Lena", "Omar"];
        string[] items = ["hc_coffee_3", "co_cookie_4", "d2_cake_5", "d3_icecream_2", "d1_pastry_6", "cc_choco_3"];
        for (var i = 0; i < names.Length; i++)
        {
            var entry = Ui.Panel(list.Content!.SceneObject, $"Order{i}", new Vector2(0, 90));
            entry.CornerRadius = Style.Radius.Medium;
            entry.ShadowSoftness = 8;
            entry.ShadowOffset = new Vector2(0, -3);
            var sprite = Item(items[i]);
            // Without item art the row gets a dot, mint on even rows and pink on odd ones, placed
            // by the same call as a real icon.
            var icon = sprite != null ? Ui.Image(entry.SceneObject, "Icon", sprite, new Vector2(72)) : Dot(entry.SceneObject, "Icon", i % 2 == 0 ? Style.Colors.Mint : Style.Colors.Pink, 60);
            Place(icon.Rect, new Vector2(0, 0.5f), new Vector2(14, 0));
            var name = Ui.Label(entry.SceneObject, "Name", names[i], new Vector2(200, 60), Style.FontSizes.Body, TextAnchor.Left, bold: true);
            Place(name.Rect, new Vector2(0, 0.5f), new Vector2(100, 0));
            var go = Ui.Button(entry.SceneObject, "Serve", "Serve", ButtonKind.Primary, new Vector2(130, 66));
            go.SceneObject.GetComponent<Image>()!.CornerRadius = Style.Radius.Small;
            Place(go.GetComponent<UIRect>()!, new Vector2(1, 0.5f), new Vector2(-14, 0));
        }

        var carousel = Ui.Carousel(row.SceneObject, "Carousel", Vector2.Zero);
        // Pages start at zero size because the carousel's view has no final size yet;
        // CarouselPageSizer, added at the end of this method, gives them theirs.
        var pageSize = new Vector2(0, 0);
        Color[] colors = [Style.Colors.Mint, Style.Colors.Pink, Style.Colors.Gold];
        string[] titles = ["Daily dish", "Garden", "Season pass"];
        // The page count of 3 is repeated in the colours, the titles, the sprite switch and the
        // dots loop, so adding a page means changing them all.
        for (var i = 0; i < 3; i++)
        {
            var page = Ui.Rect(carousel.ScrollView!.Content!.SceneObject, $"Page{i}", pageSize);
            var card = Ui.Panel(page.SceneObject, "Card", Vector2.Zero);
            // The 40-unit bottom inset leaves a strip for the page dots, which sit 6 units up and
            // are 24 high, so they end at 30.
            card.Rect.Stretch(10, 40, 10, 10);
            card.Color = colors[i];
            var label = Ui.Label(card.SceneObject, "Title", titles[i], new Vector2(380, 80), Style.FontSizes.Title, TextAnchor.Center);
            Style.ApplyTitle(label, 54);
            Place(label.Rect, new Vector2(0.5f, 1), new Vector2(0, -24));
            // The gift icon stands in for missing item art. If that is missing too, the page shows
            // its title alone.
            var sprite = Item(i switch { 0 => "d2_cake_7", 1 => "ct_tree_3", _ => "ec_chest_2" }) ?? Icon("gift");
            if (sprite != null)
            {
                var art = Ui.Image(card.SceneObject, "Art", sprite, new Vector2(150));
                Place(art.Rect, new Vector2(0.5f, 0), new Vector2(0, 20));
            }
        }
        // The dots are children of the carousel and not of its scrolled content, so they stay put
        // while pages move. Three dots of 20 with two gaps of 14 take 88 of the 120 units.
        var dots = Ui.Rect(carousel.SceneObject, "Dots", new Vector2(120, 24));
        Place(dots, new Vector2(0.5f, 0), new Vector2(0, 6));
        var dl = dots.SceneObject.AddComponent<HorizontalLayout>();
        dl.Spacing = 14;
        dl.ChildControlWidth = dl.ChildControlHeight = false;
        dl.ChildForceExpandWidth = dl.ChildForceExpandHeight = false;
        dl.ChildAlignment = TextAnchor.Center;
        var dotImages = new List<Image>();
        // The first dot is coloured as current here, so that the row is right before any page
        // change has been reported.
        for (var i = 0; i < 3; i++) dotImages.Add(Dot(dots.SceneObject, $"Dot{i}", i == 0 ? Style.Colors.Coffee : Style.Colors.CreamDark, 20));
        carousel.PageChanged.AddListener(p =>
        {
            // Repaints every dot from the new page index, so there is no previous index to
            // remember.
            for (var i = 0; i < dotImages.Count; i++) dotImages[i].Color = i == p ? Style.Colors.Coffee : Style.Colors.CreamDark;
        });
        carousel.SceneObject.AddComponent<CarouselPageSizer>(s => s.Carousel = carousel);
    }

    private static void BottomBar(SceneObject parent)
    {
        var bar = Ui.Panel(parent, "BottomBar", new Vector2(0, 170), PanelKind.Card);
        // The vertical insets leave 170 - 40 = 130 units, exactly one cell. Across, six cells and
        // five gaps need 6 × 130 + 5 × 34 = 950 units.
        var grid = UIRect.Create("Grid", bar.SceneObject).Stretch(24, 20, 24, 20);
        var layout = grid.SceneObject.AddComponent<GridLayout>();
        layout.CellSize = new Vector2(130, 130);
        layout.Spacing = new Vector2(34, 0);
        layout.Constraint = GridConstraint.FixedRowCount;
        layout.ConstraintCount = 1;
        layout.ChildAlignment = TextAnchor.Center;
        string[] icons = ["cafe", "board", "shop", "gift", "trophy", "calendar"];
        // Matched to the icons by index, so both arrays must change together. The test for index 3
        // below also depends on this order, as it is what picks out the gift button.
        var kinds = new[] { ButtonKind.Secondary, ButtonKind.Primary, ButtonKind.Accent, ButtonKind.Secondary, ButtonKind.Secondary, ButtonKind.Secondary };
        for (var i = 0; i < icons.Length; i++)
        {
            var b = IconButton(grid.SceneObject, icons[i], kinds[i], 130);
            if (i == 3)
            {
                // A gift with a pip and a few sparkles drawn inside the canvas.
                var sparkles = new SceneObject("Sparkles", b.SceneObject);
                sparkles.AddComponent<UIRect>();
                var emitter = sparkles.AddComponent<ParticleEmitter>(p =>
                {
                    // Speeds, sizes and radius are in canvas units here, which is why they are so
                    // much larger than those of the confetti in WorldBoard. Local space keeps the
                    // sparkles with the button if it moves.
                    p.SimulationSpace = ParticleSpace.Local;
                    p.Looping = true;
                    p.Duration = 1.5f;
                    p.Rate = 10;
                    p.SpeedMin = 40;
                    p.SpeedMax = 90;
                    p.StartSizeMin = 16;
                    p.StartSizeMax = 26;
                    p.EmitRadius = 40;
                    p.ColorStart = Style.Colors.Gold;
                    p.ColorEnd = Style.Colors.Pink.WithAlpha(0);
                    p.LifetimeMin = 0.6f;
                    p.LifetimeMax = 1.1f;
                });
                // A fixed seed makes the random spread repeatable, so that screenshots of the
                // gallery can be compared; the confetti does the same with its own seed.
                emitter.SetSeed(7);
                var pip = Dot(b.SceneObject, "Pip", Style.Colors.PinkDark, 36);
                Place(pip.Rect, new Vector2(1, 1), new Vector2(6, 6));
            }
        }
    }

    private static void WorldBoard()
    {
        // A 7 × 2 strip of board cells with items, centred where the world window sits (y ≈ -3 world units).
        var board = new SceneObject("Board");
        // A fixed world position, not linked to the frame drawn by WorldWindow. Changing the
        // height of a section above that frame, or the column's spacing, moves the frame but not
        // the board, and this value must then be adjusted by eye.
        board.Transform.Position = new Vector2(0, -3.1f);
        // One sprite is shared by all the cells. Its border lets the sliced mode stretch it to the
        // cell size without distorting the rounded corners.
        var cellSprite = new Sprite(Shapes.RoundedFill(24).Texture, Shapes.RoundedFill(24).Rect, pixelsPerUnit: 100, border: Shapes.RoundedFill(24).Border);
        string[] items = ["hc_coffee_1", "hc_coffee_2", "hc_coffee_3", "co_cookie_2", "co_cookie_3", "d2_cake_4", "cm_mk_2",
                          "te_tea_1", "te_tea_2", "d3_icecream_3", "fg_gift_1", "en_en_2", "ge_ge_1", "cc_choco_5"];
        for (var i = 0; i < 14; i++)
        {
            // Subtracting 3 centres the seven columns on the board: i = 0 gives -3.75, i = 3 gives
            // 0 and i = 13 gives 3.75. The step of 1.25 against a cell width of 1.15 leaves a gap
            // of 0.1.
            var x = (i % 7 - 3) * 1.25f;
            var y = i < 7 ? 0.62f : -0.62f;
            var cell = new SceneObject($"Cell{i}", board);
            cell.Transform.LocalPosition = new Vector2(x, y);
            cell.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = cellSprite;
                r.DrawMode = SpriteDrawMode.Sliced;
                r.Size = new Vector2(1.15f, 1.15f);
                r.Color = (i + i / 7) % 2 == 0 ? Style.Colors.CreamDark : Style.Colors.White;
                // Sorting orders layer the board: cells at 0, items at 1 and confetti at 5, above
                // both.
                r.SortingOrder = 0;
            });
            cell.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(1.15f, 1.15f); b.IsTrigger = true; });
            var sprite = Item(items[i]);
            var item = new SceneObject("Item", cell);
            item.AddComponent<SpriteRenderer>(r =>
            {
                // Without art the item becomes a rounded tile of 0.8 units, and the colour, chosen
                // by i % 3, and sliced mode below belong to that case. Real art is drawn untinted
                // in simple mode.
                r.Sprite = sprite ?? new Sprite(Shapes.RoundedFill(40).Texture, Shapes.RoundedFill(40).Rect, pixelsPerUnit: 100, border: Shapes.RoundedFill(40).Border);
                r.Color = sprite != null ? Color.White : (i % 3 == 0 ? Style.Colors.Mint : i % 3 == 1 ? Style.Colors.Pink : Style.Colors.Gold);
                r.DrawMode = sprite != null ? SpriteDrawMode.Simple : SpriteDrawMode.Sliced;
                r.Size = new Vector2(0.8f);
                r.SortingOrder = 1;
            });
            // Scales by the longer side, so sprites of different shapes all fit 0.95 units inside
            // a 1.15 cell and keep their proportions. A sprite 1.9 wide and 1 high gets 0.5 and
            // becomes 0.95 by 0.5. The fallback tile already has its size and is left unscaled.
            if (sprite != null) item.Transform.LocalScale = new Vector2(0.95f / MathF.Max(sprite.WorldSize.X, sprite.WorldSize.Y));
        }
        var confetti = new SceneObject("Confetti", board);
        confetti.Transform.LocalPosition = new Vector2(0, 0);
        var emitter = confetti.AddComponent<ParticleEmitter>(p =>
        {
            p.Looping = true;
            p.Duration = 2f;
            // The burst of 40 at time 0 fills the window at once, while the steady rate of 12 per
            // second keeps some confetti in the air afterwards.
            p.Bursts.Add(new ParticleBurst(0, 40));
            p.Rate = 12;
            p.SpeedMin = 2;
            p.SpeedMax = 5;
            p.Direction = 90;
            p.Spread = 120;
            p.Gravity = new Vector2(0, -6);
            p.StartSizeMin = 0.14f;
            p.StartSizeMax = 0.24f;
            p.SizeOverLifeEnd = 0.4f;
            p.ColorStart = Style.Colors.PinkDark;
            p.ColorEnd = Style.Colors.Gold.WithAlpha(0);
            p.LifetimeMin = 0.8f;
            p.LifetimeMax = 1.4f;
            p.SortingOrder = 5;
        });
        emitter.SetSeed(11);
    }
}

/// <summary>Animates the gallery's bar, cooldown arc and pip every frame (stands in for the tween sequence hook).</summary>
/// <summary>Keeps each carousel page as large as the carousel's view.</summary>
internal sealed class CarouselPageSizer : SceneBehaviour
{
    /// <summary>
    /// Set by the code that adds the component. While it is null, LateUpdate does nothing.
    /// </summary>
    public Carousel? Carousel;

    /// <summary>
    /// Runs every frame because the view gets its size from layout, which may come after the pages
    /// are built and may change later. Running late lets it see the sizes left by that frame's
    /// updates.
    /// </summary>
    protected override void LateUpdate()
    {
        var view = Carousel?.ScrollView;
        // This one test covers a missing carousel, scroll view or content, since the
        // null-conditional access passes each of them on as null.
        if (view?.Content == null) return;
        var size = view.ViewRect.Size;
        // Only direct children with a UIRect count as pages. The comparison avoids writing a size
        // that already matches, so a settled carousel is not touched again each frame.
        foreach (var child in view.Content.SceneObject.Children)
            if (child.GetComponent<UIRect>() is { } r && r.Size != size) r.SizeDelta = size;
    }
}
