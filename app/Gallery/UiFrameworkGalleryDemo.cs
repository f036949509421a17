using System.Numerics;
using Engine.Core;
using Engine.Localization;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.App.Gallery;

/// <summary>
/// A gallery section for the UI framework: a shop button with a bouncing pip and a tooltip over it, an
/// "i" button that opens a page of the shared info popup (opened once at the start), and a tile of coins
/// that keeps flying coins to a counter. The counter and the flights draw above popups, as the game's
/// top bar does. It brings its own popup canvas, popup manager and sound effects when none are live.
/// </summary>
public sealed class UiFrameworkGalleryDemo
{
    public const string CoinsId = "gallery_coins";
    public const string InfoPageId = "gallery_cafe";
    public const int InfoCanvasOrder = 520;
    public const int TopBarCanvasOrder = 700;
    public const int CoinsPerFlight = 5;

    private const string Terms = "Gallery/UiFramework/";

    private sealed class ReadyAtOnce : PopupManagerInitializationDataAsset
    {
        public override Task InitializePopupManager() => Task.CompletedTask;
    }

    // Gives the gallery's coins their picture.
    private sealed class GalleryItems(Sprite? coins) : IInventoryTransactionProcessor
    {
        public IReadOnlyList<string> InventoryIdentifiers => [CoinsId];
        public bool IsItemUnlocked(string inventoryIdentifier) => true;
        public int GetAmountOwned(string inventoryIdentifier) => 0;
        public SpriteOrPrefab GetSpriteOrPrefab(string inventoryIdentifier, int? forQuantity) =>
            coins != null ? SpriteOrPrefab.FromSprite(coins) : SpriteOrPrefab.FromSceneObject(CoinBadge());
        public Task Transact(InventoryTransaction transaction) => Task.CompletedTask;
        public InventoryTransaction? Translate(InventoryTransaction transaction) => transaction;
    }

    private UiFrameworkGalleryDemo()
    {
    }

    /// <summary>The section card, under the parent given to <see cref="Build"/>.</summary>
    public UIRect Section { get; private set; } = null!;

    public GalleryPipButton PipButton { get; private set; } = null!;

    public GenericInfoPopupButton InfoButton { get; private set; } = null!;

    public GenericInfoPopupController InfoPopup { get; private set; } = null!;

    public InventoryItemAndQuantityViewBase CoinTile { get; private set; } = null!;

    /// <summary>The counter the coins fly to (on the top-bar canvas).</summary>
    public Label CounterLabel { get; private set; } = null!;

    /// <summary>The canvas of the counter and the flights, above popups.</summary>
    public Canvas TopBar { get; private set; } = null!;

    /// <summary>The tooltip over the shop button; a new one when the button moves.</summary>
    public TextTooltip? Tooltip { get; internal set; }

    public int Coins { get; internal set; } = 1250;

    /// <summary>Builds the section under <paramref name="parent"/> (a column of the gallery).</summary>
    public static UiFrameworkGalleryDemo Build(SceneObject parent, bool openInfoPageAtStart = true)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (SoundEffectsManager.Instance == null) SoundEffectsManager.CreateDefault();
        var coins = Icon("coins");
        if (!InventoryRegistrar.IsValidIdentifier(CoinsId)) InventoryRegistrar.Register(new GalleryItems(coins));

        var demo = new UiFrameworkGalleryDemo();
        demo.InfoPopup = GenericInfoPopupController.Instance ?? NewInfoPopup();
        demo.InfoPopup.AddPage(InfoPageId, Terms + "InfoTitle",
            new InfoPageRow(Terms + "InfoOrders", coins),
            new InfoPageRow(Terms + "InfoEnergy", Icon("energy")),
            new InfoPageRow(Terms + "InfoMerge", Icon("sparkles")));
        if (PopupManagerController.Instance == null)
            demo.InfoPopup.SceneObject.Parent!.AddComponent<PopupManagerController>(m => m._initializer = new ReadyAtOnce());

        var section = Ui.Panel(parent, "UiFramework", new Vector2(0, 270));
        demo.Section = section.Rect;
        var title = Ui.Label(section.SceneObject, "Title", Text("Section"), new Vector2(700, 50), Style.FontSizes.Caption, TextAnchor.TopLeft,
            bold: true, color: Style.Colors.CoffeeLight);
        title.Rect.Anchor(new Vector2(0, 1));
        title.Rect.AnchoredPosition = new Vector2(34, -18);

        demo.PipButton = PipButtonLook.Create<GalleryPipButton>(section.SceneObject, "Shop", Icon("shop"), Text("Shop"), b => b.HasNews = true);
        Place(UIRect.Of(demo.PipButton.SceneObject), new Vector2(0, 0), new Vector2(50, 18));

        var info = Ui.IconButton(section.SceneObject, "Info", Icon("info"), ButtonKind.Primary, 110);
        Place(UIRect.Of(info.SceneObject), new Vector2(0, 0), new Vector2(250, 48));
        demo.InfoButton = info.SceneObject.AddComponent<GenericInfoPopupButton>(b =>
        {
            b._button = info;
            b._infoPopupConfigurationId = InfoPageId;
        });
        demo.PipButton.InfoButton = demo.InfoButton;

        demo.CoinTile = InventoryItemViewLook.Create<InventoryItemAndQuantityViewBase>(section.SceneObject, "CoinTile", 150f);
        Place(demo.CoinTile.GetComponent<UIRect>()!, new Vector2(0.5f, 0), new Vector2(-20, 36));
        demo.CoinTile.Initialize(CoinsId, CoinsPerFlight, false);

        var counterSpot = Ui.Rect(section.SceneObject, "CounterSpot", new Vector2(250, 90));
        Place(counterSpot, new Vector2(1, 0), new Vector2(-34, 70));
        demo.TopBar = Ui.Canvas("GalleryTopBar", TopBarCanvasOrder);
        demo.CounterLabel = Counter(demo.TopBar.SceneObject, coins, demo.Coins);

        section.SceneObject.AddComponent<UiFrameworkGalleryDriver>(d =>
        {
            d.Demo = demo;
            d.CounterSpot = counterSpot;
            d.OpenInfoPageAtStart = openInfoPageAtStart;
        });
        return demo;
    }

    /// <summary>Queues the info page over other popups, as the "i" button does.</summary>
    public void OpenInfoPage() => InfoButton.ShowInfoOverPopups(true);

    /// <summary>Flies one tile's worth of coins to the counter; the counter counts them when they arrive.</summary>
    public Sequence FlyCoins()
    {
        var end = CounterLabel.SceneObject.Parent!.Find("Icon")?.Transform.Position ?? CounterLabel.Transform.Position;
        var flight = CoinTile.AnimateClaimed(new ClaimAnimationArgs(false, TopBar, end), out _);
        flight.AppendCallback(() =>
        {
            Coins += CoinTile.Quantity;
            CounterLabel.Text = Coins.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
            var pill = CounterLabel.SceneObject.Parent!.Transform;
            pill.DoKill(complete: true);
            pill.DoPunchScale(new Vector2(0.12f), 0.3f, 6);
            PipButton.HasNews = true;
        });
        return flight;
    }

    internal static string Text(string term) => LocalizationManager.GetTranslation(Terms + term);

    private static GenericInfoPopupController NewInfoPopup()
    {
        var canvas = Ui.Canvas("InfoPopups", InfoCanvasOrder);
        return GenericInfoPopupController.Create(canvas.SceneObject);
    }

    private static Sprite? Icon(string name) => Sprites.TryLoad($"sprites/ui/{name}.png", out var s) ? s : null;

    private static SceneObject CoinBadge()
    {
        var badge = Ui.Panel(new SceneObject("CoinHolder"), "Coin", new Vector2(80), PanelKind.Pill);
        badge.Color = Style.Colors.Gold;
        badge.SceneObject.SetParent(null);
        return badge.SceneObject;
    }

    private static Label Counter(SceneObject canvas, Sprite? icon, int value)
    {
        var pill = Ui.Panel(canvas, "CoinCounter", new Vector2(250, 90), PanelKind.Pill);
        pill.RaycastTarget = false;
        var iconImage = icon != null ? Ui.Image(pill.SceneObject, "Icon", icon, new Vector2(96)) : Ui.Panel(pill.SceneObject, "Icon", new Vector2(72), PanelKind.Pill);
        if (icon == null) iconImage.Color = Style.Colors.Gold;
        Place(iconImage.Rect, new Vector2(0, 0.5f), new Vector2(-10, 0), new Vector2(0, 0.5f));
        var label = Ui.Label(pill.SceneObject, "Value", value.ToString("N0", System.Globalization.CultureInfo.InvariantCulture),
            new Vector2(160, 70), Style.FontSizes.Body, TextAnchor.Right, bold: true);
        Place(label.Rect, new Vector2(1, 0.5f), new Vector2(-24, 0));
        return label;
    }

    private static void Place(UIRect rect, Vector2 anchor, Vector2 position, Vector2? pivot = null)
    {
        rect.Anchor(anchor, pivot ?? anchor);
        rect.AnchoredPosition = position;
    }
}

/// <summary>The gallery's shop button: its pip shows while there is news; a press opens the info page and reads the news.</summary>
public sealed class GalleryPipButton : ButtonWithPipControllerBase
{
    private bool _hasNews;

    public GenericInfoPopupButton? InfoButton { get; set; }

    public bool HasNews
    {
        get => _hasNews;
        set
        {
            _hasNews = value;
            if (IsActiveAndEnabled) UpdatePip();
        }
    }

    protected override bool IsPipActive() => _hasNews;

    public override void OnButtonPressed()
    {
        HasNews = false;
        InfoButton?.ShowInfoOverPopups(true);
    }
}

/// <summary>Runs the gallery section: the first info page, coins flying every 1.6 s, the counter and tooltip kept in place.</summary>
internal sealed class UiFrameworkGalleryDriver : SceneBehaviour
{
    public const float FirstFlightSeconds = 0.3f;
    public const float FlightEverySeconds = 1.6f;

    public UiFrameworkGalleryDemo? Demo;
    public UIRect? CounterSpot;
    public bool OpenInfoPageAtStart;

    private float _nextFlight = FirstFlightSeconds;
    private Vector2? _tooltipTarget;

    protected override void Start()
    {
        if (OpenInfoPageAtStart) Demo?.OpenInfoPage();
    }

    protected override void Update()
    {
        if (Demo == null) return;
        _nextFlight -= GameTime.DeltaTime;
        if (_nextFlight > 0) return;
        _nextFlight += FlightEverySeconds;
        Demo.FlyCoins();
    }

    // After layout: the counter follows its spot in the section and the tooltip its button, also when the window is resized.
    protected override void LateUpdate()
    {
        if (Demo == null || CounterSpot == null) return;
        Canvas.ForceUpdateCanvases();
        var pill = Demo.CounterLabel.SceneObject.Parent!.Transform;
        if (!Demo.TopBar.SceneObject.IsDestroyed) pill.Position = CounterSpot.Transform.TransformPoint(CounterSpot.Rect.Center);

        var button = Demo.PipButton.GetComponent<UIRect>()!;
        var target = button.Transform.TransformPoint(new Vector2(button.Rect.Center.X, button.Rect.YMax - 10));
        if (_tooltipTarget is { } old && Vector2.DistanceSquared(old, target) < 1f) return;
        _tooltipTarget = target;
        if (Demo.Tooltip != null && !Demo.Tooltip.IsDestroyed) _ = Demo.Tooltip.HideTooltip(0);
        Demo.Tooltip = TextTooltip.Show(UiFrameworkGalleryDemo.Text("Tooltip"), target, null, Demo.TopBar.SceneObject);
    }
}
