/*
 * Builds the two kinds of floating buy button as prefabs. InteriorButton and ZoneButton both call
 * Button, which assembles the card, texts, pip and lock face and collects the pieces the
 * controller needs in a Parts object. Parts.Wire then hands those pieces to the controller as it
 * is added, so the visuals must be built first. The title takes another route: CafeButtonTitle
 * sits on the same root and watches the controller until its config is there.
 */
using System.Numerics;
using Brewnix.Gameboard;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.UI.Runtime;
using Brewnix.Tutorial;

namespace Brewnix.Cafe;

/// <summary>
/// The templates of the floating buy buttons. Sizes are in the local units of a buy holder (the builder
/// scales holders to <see cref="HolderScale"/> world units per unit). An interior button is a cream card with
/// the reward at its side, the price with a progress bar, a tail towards the item and a pink pip; a zone
/// button is a larger sign with the zone's name; both have a grey lock face with the opening level.
/// </summary>
public static class CafeButtonsLook
{
    /// <summary>
    /// At this scale an interior card 7.4 units wide covers 7.4 * 0.3 = 2.22 world units.
    /// </summary>
    public const float HolderScale = 0.3f;

    /// <summary>
    /// Local units per canvas unit, so a local length is divided by it to get a canvas length: 4.2
    /// / 0.02 = 210. Text canvases need this to match the card parts they sit on.
    /// </summary>
    private const float CanvasUnit = 0.02f;

    public static Prefab InteriorButton(float referenceSize) => new("InteriorBuyButton", parent =>
    {
        var root = new SceneObject("InteriorBuyButton", parent);
        var parts = Button(root, new Vector2(7.4f, 3.6f), Style.Colors.Mint, zone: false);
        // The tap box is a little larger than the card, reaching 0.4 past it above and below, so
        // it also takes in part of the tail.
        root.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(7.6f, 4.4f));
        root.AddComponent<CafeBuyInteriorController>(b => parts.Wire(b, referenceSize));
        TutorialTargetController.Attach(root, CafeBuyInteriorController.TutorialStep);
        return root;
    });

    public static Prefab ZoneButton(float referenceSize) => new("ZoneBuyButton", parent =>
    {
        var root = new SceneObject("ZoneBuyButton", parent);
        var parts = Button(root, new Vector2(9.4f, 4.6f), Style.Colors.Gold, zone: true);
        root.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(9.6f, 5.4f));
        root.AddComponent<CafeZoneUnlockController>(b => parts.Wire(b, referenceSize));
        return root;
    });

    /// <summary>
    /// Carries references from building to wiring. The fields start as null and Button fills them
    /// all before Wire is called.
    /// </summary>
    private sealed class Parts
    {
        public SceneObject Content = null!;
        public SceneObject Unlocked = null!;
        public SceneObject Locked = null!;
        public Label LockedText = null!;
        public Label Price = null!;
        public SceneObject Pip = null!;
        public InventoryItemAndQuantityViewBase Reward = null!;
        public SpriteRenderer Fill = null!;
        public SceneObject Ready = null!;

        /// <summary>
        /// Generic over the config and controller types so that interior and zone buttons share one
        /// wiring.
        /// </summary>
        public void Wire<TConfig, TController>(CafeUnlockableControllerBase<TConfig, TController> button, float referenceSize)
            where TConfig : Configs.CafeUnlockableConfigBaseDataAsset
            where TController : class, IControllerWithBuyHolder
        {
            button._unlockedRoot = Unlocked;
            button._lockedRoot = Locked;
            button._lockedText = LockedText;
            button.content = Content;
            button.priceTxt = Price;
            button.notificationImage = Pip;
            button.inventoryItemAndQuantityView = Reward;
            button.progressImage = Fill;
            button._objectsToShowWhenUnlockable = [Ready];
            button._defaultSize = referenceSize;
        }
    }

    private static Parts Button(SceneObject root, Vector2 size, Color accent, bool zone)
    {
        var parts = new Parts();
        var content = new SceneObject("Content", root);
        parts.Content = content;

        // The card with its tail towards the item below.
        var unlocked = new SceneObject("Unlocked", content);
        parts.Unlocked = unlocked;
        Card(unlocked, size, CafeArt.Colors.Card, CafeArt.Colors.CardOutline, 0);

        var ready = new SceneObject("ReadyGlow", unlocked);
        // The ring is 0.5 larger than the card and sorted below its outline and inner tiles, so it
        // shows as a rim 0.25 wide around the edge.
        BoardArt.Tile(ready, BoardArt.Ring(1.1f, 12), size + new Vector2(0.5f), accent, CafeArt.ButtonsLayer, 0);
        parts.Ready = ready;

        // The currency and the price with its progress bar.
        var currency = zone ? CafeCurrencies.CashIcon : CafeCurrencies.ZestcoinIcon;
        BoardArt.Icon(unlocked, "Currency", currency, 1.5f, CafeArt.ButtonsLayer, 5, new Vector2(-size.X / 2 + 1.2f, -0.55f));
        var bar = new SceneObject("Bar", unlocked);
        bar.Transform.LocalPosition = new Vector2(0.75f, -1.05f);
        // The 3.2 taken off leaves room for the currency icon. On an interior card the bar is 4.2
        // wide around 0.75, so it starts at -1.35, clear of the icon centred at -2.5.
        var barSize = new Vector2(size.X - 3.2f, 0.55f);
        BoardArt.Tile(bar, BoardArt.Rounded(0.27f), barSize, CafeArt.Colors.Bar, CafeArt.ButtonsLayer, 3);
        var fill = BoardArt.Tile(new SceneObject("Fill", bar), BoardArt.Rounded(0.27f), barSize, CafeArt.Colors.BarFill, CafeArt.ButtonsLayer, 4);
        // Filling from the left lets a partial fill grow over the paler bar behind it.
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        parts.Fill = fill;
        var priceCanvas = CafeArt.WorldCanvas(unlocked, "PriceCanvas", new Vector2(0.75f, -0.2f), new Vector2((size.X - 3.2f) / CanvasUnit, 60), CanvasUnit, 6);
        parts.Price = CafeArt.CanvasLabel(priceCanvas, "Price", 50, Style.Colors.Coffee);

        // The title: what the purchase is.
        var titleCanvas = CafeArt.WorldCanvas(unlocked, "TitleCanvas", new Vector2(zone ? 0 : 0.75f, size.Y / 2 - 0.85f),
            new Vector2((zone ? size.X - 1 : size.X - 3.2f) / CanvasUnit, 60), CanvasUnit, 6);
        var title = CafeArt.CanvasLabel(titleCanvas, "Title", zone ? 58 : 46, zone ? Style.Colors.Coffee : Style.Colors.CoffeeLight);
        title.Text = "";
        // The name is not known while the template is built. The component goes on the root
        // because it looks for the buy controller on its own object.
        root.AddComponent<CafeButtonTitle>(t => t.Label = title);

        // The reward at the card's corner.
        var rewardCanvas = CafeArt.WorldCanvas(unlocked, "RewardCanvas", new Vector2(size.X / 2 - 0.1f, size.Y / 2 - 0.1f), new Vector2(110, 110), CanvasUnit, 8);
        parts.Reward = InventoryItemViewLook.Create<InventoryItemAndQuantityViewBase>(rewardCanvas, "Reward", 110f);

        // The pip that bounces while the player can pay.
        var pip = new SceneObject("Pip", content);
        pip.Transform.LocalPosition = new Vector2(-size.X / 2 + 0.2f, size.Y / 2 - 0.1f);
        BoardArt.Tile(pip, BoardArt.Rounded(0.5f), new Vector2(1.1f), CafeArt.Colors.Pip, CafeArt.ButtonsLayer, 9);
        var pipCanvas = CafeArt.WorldCanvas(pip, "PipCanvas", Vector2.Zero, new Vector2(50, 50), CanvasUnit, 10);
        CafeArt.CanvasLabel(pipCanvas, "Mark", 46, Style.Colors.TextOnDark).Text = "!";
        parts.Pip = pip;

        // The lock face: the level at which the currency opens.
        var locked = new SceneObject("Locked", content);
        parts.Locked = locked;
        // The lock face is smaller than the card, 4.588 by 2.88 for an interior button, and gets
        // its own shadow and tail from Card.
        Card(locked, new Vector2(size.X * 0.62f, size.Y * 0.8f), CafeArt.Colors.Locked, CafeArt.Colors.LockedOutline, 0);
        BoardArt.Icon(locked, "Lock", BoardArt.UiIcon("lock"), 1.4f, CafeArt.ButtonsLayer, 4, new Vector2(-size.X * 0.16f, 0.1f));
        var levelCanvas = CafeArt.WorldCanvas(locked, "LevelCanvas", new Vector2(size.X * 0.1f, 0.1f), new Vector2(size.X * 0.36f / CanvasUnit, 70), CanvasUnit, 6);
        parts.LockedText = CafeArt.CanvasLabel(levelCanvas, "Level", 54, Style.Colors.Coffee);
        // Both faces share the same centre, so the template starts with the lock face hidden.
        locked.SetActive(false);
        return parts;
    }

    /// <summary>
    /// Stacks a card over three consecutive sorting orders: shadow, outline, fill. The fill is 0.3
    /// smaller than the outline, which leaves a border of 0.15. The tail is a square turned by 45
    /// degrees in the outline colour; its upper part merges with the card and its corner points
    /// about 0.9 below the bottom edge.
    /// </summary>
    private static void Card(SceneObject parent, Vector2 size, Color fill, Color outline, int order)
    {
        var shadow = new SceneObject("Shadow", parent);
        shadow.Transform.LocalPosition = new Vector2(0, -0.25f);
        BoardArt.Tile(shadow, BoardArt.Rounded(1f), size, Style.Colors.Shadow, CafeArt.ButtonsLayer, order);
        var tail = new SceneObject("Tail", parent);
        tail.Transform.LocalPosition = new Vector2(0, -size.Y / 2 - 0.15f);
        tail.Transform.LocalRotation = 45f;
        BoardArt.Tile(tail, BoardArt.Rounded(0.15f), new Vector2(1.1f), outline, CafeArt.ButtonsLayer, order + 1);
        BoardArt.Tile(new SceneObject("Card", parent), BoardArt.Rounded(1f), size, outline, CafeArt.ButtonsLayer, order + 1);
        BoardArt.Tile(new SceneObject("Inner", parent), BoardArt.Rounded(0.85f), size - new Vector2(0.3f), fill, CafeArt.ButtonsLayer, order + 2);
    }
}

/// <summary>Shows the purchase's name on its buy button once the button is set up.</summary>
public sealed class CafeButtonTitle : SceneBehaviour
{
    public Label? Label;
    private string? _shown;

    /// <summary>
    /// Checks every frame because the config can arrive after this component. Until then the name
    /// is null and the title stays empty. The unlocalized name is remembered, so the text is looked
    /// up again only when that name changes.
    /// </summary>
    protected override void LateUpdate()
    {
        if (Label == null) return;
        var name = GetComponent<CafeBuyInteriorController>()?.Config?.itemName ?? GetComponent<CafeZoneUnlockController>()?.Config?.itemName;
        if (name == null || name == _shown) return;
        _shown = name;
        Label.Text = CafeTexts.Localize(name);
    }
}

/// <summary>The pictures of the cafe's two currencies.</summary>
public static class CafeCurrencies
{
    public static Sprite? ZestcoinIcon => BoardArt.UiIcon("zestcoin");

    public static Sprite? CashIcon => BoardArt.UiIcon("cash");
}
