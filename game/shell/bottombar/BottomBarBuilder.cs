using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.UI.Runtime;
using Brewnix.Tutorial;

namespace Brewnix.Shell;

/// <summary>Which screen a bottom bar serves: the board's leads to the cafe, the cafe's back to the board.</summary>
public enum BottomBarKind
{
    Board,
    Cafe,
}

/// <summary>
/// Builds the bottom bar along the bottom of a screen canvas: a warm band with the settings button on the
/// left, one tile per destination (a locked tile names the level that opens it, an unlocked one carries its
/// pip) and, on the board, the storage bag's slot on the right.
/// </summary>
public static class BottomBarBuilder
{
    /// <summary>Height of the bar in canvas units (of the 1080 × 1920 reference).</summary>
    public const float Height = 196f;

    /// <summary>The bar's width: the reference width of the screen canvas it spans.</summary>
    public const float Width = 1080f;

    /// <summary>Room kept free at both ends of the bar.</summary>
    public const float EdgeMargin = 8f;

    /// <summary>The settings button's share of the bar, on the left.</summary>
    public const float SettingsSlotWidth = 88f;

    /// <summary>The storage dock's share of the bar, on the right of the board's bar.</summary>
    public const float DockWidth = 120f;

    /// <summary>Free space kept between two neighbouring captions.</summary>
    public const float CaptionGap = 14f;

    /// <summary>Free space kept between two neighbouring lock chips.</summary>
    public const float ChipGap = 6f;

    private const float TileSize = 84f;
    private const float TileCentreY = 118f;
    private const float SettingsSize = 78f;
    private const float DockSize = 116f;
    private const float BagSize = 104f;
    private const float ChipHeight = 38f;
    private const float PadlockSize = 34f;

    private static readonly Color Band = Color.FromHex("#F7E6CC");
    private static readonly Color BandEdge = Color.FromHex("#E2C39A");
    private static readonly Color TileOutline = Color.FromHex("#D9B48A");
    private static readonly Color LockedTile = Color.FromHex("#EADBC6");
    private static readonly Color LockedIcon = Color.FromHex("#FFFFFF").WithAlpha(0.42f);

    private readonly record struct Destination(string Name, string Icon, string Term, Func<SceneObject, ButtonWithPipControllerBase> Add);

    /// <summary>Adds the bar at the bottom of <paramref name="parentCanvas"/> and returns it.</summary>
    public static BottomBar Build(SceneObject parentCanvas, BottomBarKind kind)
    {
        ArgumentNullException.ThrowIfNull(parentCanvas);
        var root = UIRect.Create("BottomBar", parentCanvas);
        root.AnchorMin = Vector2.Zero;
        root.AnchorMax = new Vector2(1, 0);
        root.Pivot = new Vector2(0.5f, 0);
        root.SizeDelta = new Vector2(0, Height);
        var bar = root.SceneObject.AddComponent<BottomBar>();
        BuildBand(root.SceneObject);

        var destinations = Destinations(kind);
        bar.SettingsButton = BuildSettingsButton(root.SceneObject, EdgeMargin + SettingsSlotWidth / 2);
        // The tiles share what the settings button and the dock leave, in equal slots; the storage bag
        // belongs to the board, so the cafe's bar has no dock and wider slots.
        var start = EdgeMargin + SettingsSlotWidth;
        var end = Width - EdgeMargin - (kind == BottomBarKind.Board ? DockWidth : 0f);
        var slotWidth = (end - start) / destinations.Length;
        for (var i = 0; i < destinations.Length; i++)
            bar.Add(BuildTile(root.SceneObject, destinations[i], start + slotWidth * (i + 0.5f), slotWidth));
        if (kind == BottomBarKind.Board) bar.StorageSlot = BuildStorageSlot(root.SceneObject);
        return bar;
    }

    private static Destination[] Destinations(BottomBarKind kind) =>
    [
        kind == BottomBarKind.Board
            ? new Destination("CafeButton", "cafe", AccountTerms.BarCafe, o => o.AddComponent<CafeButtonController>())
            : new Destination("KitchenButton", "kitchen", AccountTerms.BarKitchen, o => o.AddComponent<KitchenButtonController>()),
        new("StoryButton", "story", AccountTerms.BarStory, o => o.AddComponent<DialogueButton>()),
        new("TasksButton", "tasks", AccountTerms.BarTasks, o => o.AddComponent<Tasks.TasksButtonController>()),
        new("WeeklyButton", "calendar", AccountTerms.BarWeekly, o => o.AddComponent<WeeklyEventsButtonController>()),
        new("PassButton", "pass", VeradezOdoz.VeradezOdozTerms.ButtonCaption, o => o.AddComponent<VeradezOdoz.VeradezOdozButtonController>()),
        new("GardenButton", "garden", AccountTerms.BarGarden, o => o.AddComponent<GardenButtonController>()),
        new("CollectionsButton", "albums", AccountTerms.BarCollections, o => o.AddComponent<CollectionsButtonController>()),
        new("DailyDishesButton", "dishes", AccountTerms.BarDailyDishes, o => o.AddComponent<DailyDishesButtonController>()),
        new("ShopButton", "shop", AccountTerms.BarShop, o => o.AddComponent<ShopButtonController>()),
    ];

    /// <summary>The warm band, running off the bottom and the sides, with a rounded top edge.</summary>
    private static void BuildBand(SceneObject bar)
    {
        var band = UIRect.Create("Band", bar).Stretch(-40, -60, -40, 0);
        var image = band.SceneObject.AddComponent<Image>();
        image.Color = Band;
        image.CornerRadius = Style.Radius.Large + 10;
        image.OutlineWidth = 5;
        image.OutlineColor = BandEdge;
        image.ShadowColor = Style.Colors.Shadow;
        image.ShadowSoftness = 18;
        image.ShadowOffset = new Vector2(0, 6);
    }

    private static SettingsButtonController BuildSettingsButton(SceneObject bar, float centreX)
    {
        var button = Ui.IconButton(bar, "SettingsButton", ShellArt.Icon("settings"), ButtonKind.Secondary, SettingsSize);
        Place(UIRect.Of(button.SceneObject), centreX, TileCentreY);
        button.PressedScale = 0.9f;
        var controller = button.SceneObject.AddComponent<SettingsButtonController>();
        button.OnClick.AddListener(controller.ButtonClick);
        return controller;
    }

    /// <summary>
    /// One destination in a slot of <paramref name="slotWidth"/>: a tile with the icon and the name beneath, a
    /// locked face (the faded icon, a padlock on the tile's corner and a chip naming what opens it), the pip and
    /// the press. The name and the chip are narrower than the slot, so neighbours never run together.
    /// </summary>
    private static ButtonWithPipControllerBase BuildTile(SceneObject bar, Destination destination, float centreX, float slotWidth)
    {
        var middle = slotWidth / 2;
        var slot = UIRect.Create(destination.Name, bar);
        slot.SizeDelta = new Vector2(slotWidth, Height - 10);
        slot.Anchor(new Vector2(0, 0), new Vector2(0.5f, 0));
        slot.AnchoredPosition = new Vector2(centreX, 4);
        var hit = slot.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var button = slot.SceneObject.AddComponent<Button>();
        button.PressedScale = 0.92f;

        var buttonRoot = UIRect.Create("ButtonRoot", slot.SceneObject).Stretch();
        var tile = Ui.Panel(buttonRoot.SceneObject, "Tile", new Vector2(TileSize), PanelKind.Card);
        Place(tile.Rect, middle, TileCentreY - 4);
        tile.CornerRadius = 28;
        tile.OutlineWidth = 4;
        tile.OutlineColor = TileOutline;
        tile.ShadowSoftness = 8;
        tile.ShadowOffset = new Vector2(0, -5);
        tile.RaycastTarget = false;

        var unlocked = UIRect.Create("UnlockedRoot", buttonRoot.SceneObject).Stretch();
        var icon = Ui.Image(unlocked.SceneObject, "Icon", ShellArt.Icon(destination.Icon), new Vector2(66));
        Place(icon.Rect, middle, TileCentreY - 2);
        icon.RaycastTarget = false;
        var name = Caption(unlocked.SceneObject, "Name", Style.Colors.Coffee, middle, slotWidth);
        ShellArt.Localize(name, destination.Term);

        var locked = UIRect.Create("LockedRoot", buttonRoot.SceneObject).Stretch();
        var lockedBack = Ui.Panel(locked.SceneObject, "Shade", new Vector2(TileSize - 8), PanelKind.Inset);
        Place(lockedBack.Rect, middle, TileCentreY - 4);
        lockedBack.Color = LockedTile;
        lockedBack.CornerRadius = 24;
        lockedBack.OutlineWidth = 0;
        lockedBack.RaycastTarget = false;
        var lockedIcon = Ui.Image(locked.SceneObject, "Icon", ShellArt.Icon(destination.Icon), new Vector2(60));
        Place(lockedIcon.Rect, middle, TileCentreY + 6);
        lockedIcon.Color = LockedIcon;
        lockedIcon.RaycastTarget = false;
        var lockedName = Caption(locked.SceneObject, "Name", Style.Colors.Muted, middle, slotWidth);
        ShellArt.Localize(lockedName, destination.Term);
        // The padlock sits inside the tile's top-left corner (the pip has the right one), so the chip over the
        // tile's lower edge keeps its whole width for what opens the button.
        var padlock = Ui.Panel(locked.SceneObject, "Padlock", new Vector2(PadlockSize), PanelKind.Pill);
        Place(padlock.Rect, middle - (TileSize - PadlockSize) / 2, TileCentreY - 4 + (TileSize - PadlockSize) / 2);
        padlock.Color = Style.Colors.White;
        padlock.OutlineWidth = 3;
        padlock.OutlineColor = TileOutline;
        padlock.RaycastTarget = false;
        var lockImage = Ui.Image(padlock.SceneObject, "Lock", ShellArt.Icon("lock"), new Vector2(24));
        lockImage.RaycastTarget = false;
        var chip = Ui.Panel(locked.SceneObject, "LockChip", new Vector2(slotWidth - ChipGap, ChipHeight), PanelKind.Pill);
        Place(chip.Rect, middle, TileCentreY - 46);
        chip.Color = Style.Colors.White;
        chip.OutlineWidth = 3;
        chip.OutlineColor = TileOutline;
        chip.RaycastTarget = false;
        var lockedText = Ui.Label(chip.SceneObject, "LockedText", "", Vector2.Zero, 21, bold: true, color: Style.Colors.CoffeeLight);
        lockedText.Rect.Stretch(5, 3, 5, 3);
        ShellArt.FitOneLine(lockedText, 14);

        var pip = ShellArt.Pip(buttonRoot.SceneObject, "Pip", 34);
        Place(pip.Rect, middle + 38, TileCentreY + 38);

        var controller = destination.Add(slot.SceneObject);
        controller._buttonRoot = buttonRoot.SceneObject;
        controller._lockedRoot = locked.SceneObject;
        controller._unlockedRoot = unlocked.SceneObject;
        controller._lockedText = lockedText;
        controller._notificationPip = pip;
        switch (controller)
        {
            case GardenButtonController garden:
                (garden._startInTooltipObj, garden._startInTxt) = StartsInTooltip(slot.SceneObject, middle);
                break;
            case KitchenButtonController kitchen:
                // The cafe's way back to the board is also where the back button leads.
                slot.SceneObject.AddComponent<BackButtonTarget>(t => t.IsScreenBack = true);
                kitchen.tutorialTarget = TutorialRing(buttonRoot.SceneObject, middle);
                TutorialTargetController.Attach(slot.SceneObject, buttonRoot.SceneObject, KitchenButtonController.TUTORIAL_STEP_NAME);
                break;
            case CafeButtonController:
                TutorialTargetController.Attach(slot.SceneObject, buttonRoot.SceneObject, CafeButtonController.TUTORIAL_STEP_NAME);
                break;
            case WeeklyEventsButtonController weekly:
                var eventIcon = Ui.Image(unlocked.SceneObject, "EventIcon", null, new Vector2(66));
                Place(eventIcon.Rect, middle, TileCentreY - 2);
                eventIcon.RaycastTarget = false;
                eventIcon.SceneObject.SetActive(false);
                weekly._eventIcon = eventIcon;
                weekly._defaultIcon = icon.SceneObject;
                break;
        }
        var press = slot.SceneObject.AddComponent<BottomBarPress>(p =>
        {
            p._controller = controller;
            p._tile = buttonRoot.SceneObject;
            p._hintAnchor = tile.Rect;
        });
        button.OnClick.AddListener(press.Pressed);
        return controller;
    }

    private static Label Caption(SceneObject parent, string name, Color color, float centreX, float slotWidth)
    {
        var label = Ui.Label(parent, name, "", new Vector2(slotWidth - CaptionGap, 40), 25, bold: true, color: color);
        Place(label.Rect, centreX, 30);
        return ShellArt.FitOneLine(label, 16);
    }

    /// <summary>A dark chip above the garden tile: "Starts in …" between events.</summary>
    private static (SceneObject, Label) StartsInTooltip(SceneObject slot, float centreX)
    {
        var chip = Ui.Panel(slot, "StartsIn", new Vector2(220, 52), PanelKind.Pill);
        Place(chip.Rect, centreX, Height + 14);
        chip.Color = Style.Colors.Coffee;
        chip.OutlineWidth = 0;
        chip.RaycastTarget = false;
        var text = Ui.Label(chip.SceneObject, "Text", "", Vector2.Zero, 26, bold: true, color: Style.Colors.TextOnDark);
        text.Rect.Stretch(10, 4, 10, 4);
        ShellArt.FitOneLine(text, 16);
        chip.SceneObject.SetActive(false);
        return (chip.SceneObject, text);
    }

    /// <summary>The tutorial's highlight: a mint ring around the tile that breathes.</summary>
    private static SceneObject TutorialRing(SceneObject buttonRoot, float centreX)
    {
        var ring = Ui.Panel(buttonRoot, "TutorialTarget", new Vector2(TileSize + 22), PanelKind.Pill);
        Place(ring.Rect, centreX, TileCentreY - 4);
        ring.Color = Color.Clear;
        ring.CornerRadius = 36;
        ring.OutlineWidth = 7;
        ring.OutlineColor = Style.Colors.MintDark;
        ring.RaycastTarget = false;
        ring.Transform.DoScale(new Vector2(1.08f), 0.6f).SetLoops(-1, LoopType.Yoyo).SetLink(ring.SceneObject);
        ring.SceneObject.SetActive(false);
        return ring.SceneObject;
    }

    /// <summary>The bag's dock on the right end of the bar, inside the bar's last <see cref="DockWidth"/>.</summary>
    private static UIRect BuildStorageSlot(SceneObject bar)
    {
        var dock = Ui.Panel(bar, "StorageDock", new Vector2(DockSize), PanelKind.Inset);
        dock.Color = LockedTile;
        dock.Rect.Anchor(new Vector2(1, 0), new Vector2(0.5f));
        dock.Rect.AnchoredPosition = new Vector2(-EdgeMargin - DockWidth / 2, TileCentreY - 6);
        dock.CornerRadius = Style.Radius.Pill;
        dock.OutlineWidth = 4;
        dock.OutlineColor = BandEdge;
        dock.RaycastTarget = false;
        var slot = UIRect.Create("StorageSlot", dock.SceneObject);
        slot.SizeDelta = new Vector2(BagSize);
        // A faint box shows where the bag goes until the board puts its bag in.
        var hint = Ui.Image(slot.SceneObject, "Hint", ShellArt.Icon("storage_hint"), new Vector2(74));
        hint.Color = Color.White.WithAlpha(0.35f);
        hint.RaycastTarget = false;
        return slot;
    }

    /// <summary>Places a rectangle by its centre, measured from its parent's bottom-left corner.</summary>
    private static void Place(UIRect rect, float x, float y)
    {
        rect.Anchor(Vector2.Zero, new Vector2(0.5f));
        rect.AnchoredPosition = new Vector2(x, y);
    }
}
