using System.Numerics;
using Brewnix.Gameboard;
using Engine.Core;
using Engine.Particles;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Brewnix.Economy;

/// <summary>
/// Builds the top balance bar of the board and cafe scenes under a canvas: the level star with its
/// experience bar, energy with its regeneration countdown, coins and gems on the first row; the VIP
/// badge, Zestgold and Zestcoin on the second. Every counter animates its changes. The bar's designer
/// values come from <see cref="BalanceControllerSettings"/> and its level rewards from the level-reward rows.
/// </summary>
public static class TopBarBuilder
{
    /// <summary>Height of the bar in canvas units (of the 1080 × 1920 reference).</summary>
    public const float Height = 280f;

    private const float Row1Y = -100f;
    private const float Row2Y = -218f;

    private static readonly Color Band = Color.FromHex("#F7E6CC");
    private static readonly Color BandEdge = Color.FromHex("#E2C39A");
    private static readonly Color PillOutline = Color.FromHex("#D9B48A");
    private static readonly Color XpFill = Color.FromHex("#F5B942");
    private static readonly Color TimerChip = Color.FromHex("#7A4B2C");

    /// <summary>
    /// Adds the bar at the top of <paramref name="parentCanvas"/> (a canvas object or an object under one)
    /// and returns its controller. The canvas is both the bar's canvas and the default parent of fly items.
    /// </summary>
    public static BalanceControllerScript Build(SceneObject parentCanvas, BalanceControllerSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(parentCanvas);
        var canvas = parentCanvas.GetComponentInParent<Canvas>()
                     ?? throw new ArgumentException("The top bar must be built under a canvas.", nameof(parentCanvas));
        settings ??= BalanceControllerSettings.LoadDefault();

        var root = UIRect.Create("TopBar", parentCanvas);
        root.AnchorMin = new Vector2(0, 1);
        root.AnchorMax = new Vector2(1, 1);
        root.Pivot = new Vector2(0.5f, 1);
        root.SizeDelta = new Vector2(0, Height);
        root.AnchoredPosition = Vector2.Zero;
        var bar = root.SceneObject;

        BuildBand(bar);
        var level = BuildLevel(bar);
        var energy = BuildEnergy(bar);
        var coins = Counter(bar, "Coins", "coins", new Vector2(690, Row1Y), new Vector2(236, 96), 108);
        var gems = Counter(bar, "Gems", "gems", new Vector2(940, Row1Y), new Vector2(214, 96), 100);
        var vip = BuildVip(bar);
        var zestgold = Counter(bar, "Zestgold", "cash", new Vector2(736, Row2Y), new Vector2(196, 74), 82, small: true);
        var zestcoin = Counter(bar, "Zestcoin", "zestcoin", new Vector2(946, Row2Y), new Vector2(196, 74), 82, small: true);

        var rewards = bar.AddComponent<LevelRewardsCache>();
        var flyPrefab = FlyItemPrefab();
        var controller = bar.AddComponent<BalanceControllerScript>(b =>
        {
            settings.ApplyTo(b);
            b.mainUiCanvas = canvas;
            b.screenSpaceUiCanvas = canvas;
            b.levelTxt = level.Text;
            b.levelProgressIcon = level.Progress;
            b.energyTxt = energy.Value;
            b.energyIcon = energy.Icon.SceneObject;
            b.energyAddTxt = energy.Countdown;
            b.energyAddIcon = energy.Plus;
            b.coinsTxt = coins.Value;
            b.coinsIcon = coins.Icon.SceneObject;
            b.gemsTxt = gems.Value;
            b.gemsIcon = gems.Icon.SceneObject;
            b.zestgoldTxt = zestgold.Value;
            b.zestgoldIcon = zestgold.Icon.SceneObject;
            b.zestgoldRoot = zestgold.Pill.SceneObject;
            b.zestcoinTxt = zestcoin.Value;
            b.zestcoinIcon = zestcoin.Icon.SceneObject;
            b.vipTxt = vip.Text;
            b.vipAttention = vip.Pip;
            b.vipPanels = [vip.Panel];
            b._levelRewardsCache = rewards;
            b._flyPrefab = flyPrefab;
        });

        OnClick(energy.Pill, controller.EnergyClicked);
        OnClick(coins.Pill, controller.CoinsClicked);
        OnClick(gems.Pill, controller.GemsClicked);
        OnClick(vip.Pill, controller.VipClicked);
        controller.LevelTurnedOver += _ => CelebrateLevel(level.Star, level.Sparkles);
        return controller;
    }

    /// <summary>The warm band behind the first row, running off the top and the sides of the screen.</summary>
    private static void BuildBand(SceneObject bar)
    {
        var band = UIRect.Create("Band", bar).Stretch(-40, 112, -40, -120);
        var image = band.SceneObject.AddComponent<Image>();
        image.Color = Band;
        image.CornerRadius = Style.Radius.Large + 10;
        image.OutlineWidth = 5;
        image.OutlineColor = BandEdge;
        image.ShadowColor = Style.Colors.Shadow;
        image.ShadowSoftness = 18;
        image.ShadowOffset = new Vector2(0, -8);
        image.RaycastTarget = false;
    }

    private readonly record struct LevelParts(Image Star, Label Text, ProgressBar Progress, ParticleEmitter Sparkles);

    /// <summary>The level star with the number on it, over the left end of the experience bar.</summary>
    private static LevelParts BuildLevel(SceneObject bar)
    {
        var progress = Ui.ProgressBar(bar, "LevelProgress", new Vector2(196, 48), XpFill);
        Place(progress.GetComponent<UIRect>()!, new Vector2(214, Row1Y - 4));
        StyleCounterBack(progress.GetComponent<Image>()!, 8);
        // The star covers the bar's left end: the fill starts at the star's edge, so a little progress still shows.
        progress.SceneObject.Find("FillArea")!.GetComponent<UIRect>()!.Stretch(58, 7, 7, 7);
        progress.FillAmount = 0;

        var star = Ui.Image(bar, "LevelStar", Icon("experience"), new Vector2(146));
        Place(star.Rect, new Vector2(102, Row1Y));
        var text = Ui.Label(star.SceneObject, "LevelText", "1", new Vector2(110, 80), 54, TextAnchor.Center);
        Style.ApplyTitle(text, 54);
        text.Rect.AnchoredPosition = new Vector2(0, -8);
        text.AutoSize = true;
        text.FontSizeMin = 30;
        text.FontSizeMax = 54;
        text.WordWrap = false;

        var sparklesObject = new SceneObject("LevelSparkles", star.SceneObject);
        sparklesObject.AddComponent<UIRect>();
        sparklesObject.SetAsFirstSibling(); // behind the number
        var sparkles = sparklesObject.AddComponent<ParticleEmitter>(p =>
        {
            p.SimulationSpace = ParticleSpace.Local;
            p.Looping = false;
            p.PlayOnStart = false;
            p.Duration = 0.6f;
            p.SpeedMin = 260;
            p.SpeedMax = 460;
            p.Drag = 2.2f;
            p.EmitRadius = 40;
            p.StartSizeMin = 12;
            p.StartSizeMax = 22;
            p.LifetimeMin = 0.5f;
            p.LifetimeMax = 0.9f;
            p.ColorStart = Style.Colors.White;
            p.ColorEnd = Style.Colors.Pink.WithAlpha(0);
        });
        return new LevelParts(star, text, progress, sparkles);
    }

    private readonly record struct EnergyParts(Image Pill, Image Icon, Label Value, Label Countdown, SceneObject Plus);

    /// <summary>The energy counter with the plus badge at its end and the countdown chip beneath.</summary>
    private static EnergyParts BuildEnergy(SceneObject bar)
    {
        var parts = Counter(bar, "Energy", "energy", new Vector2(440, Row1Y), new Vector2(226, 96), 108, valueRightInset: 54);

        var plus = Ui.Panel(parts.Pill.SceneObject, "EnergyPlus", new Vector2(58), PanelKind.Pill);
        plus.Color = Style.Colors.Mint;
        plus.OutlineColor = Style.Colors.MintDark;
        plus.RaycastTarget = false;
        plus.Rect.Anchor(new Vector2(1, 0.5f));
        plus.Rect.AnchoredPosition = new Vector2(-6, 0);
        Ui.Image(plus.SceneObject, "Icon", Icon("plus"), new Vector2(38));

        // The countdown is a chip: its background and its text on one object, shown and hidden together.
        var chipRect = Ui.Rect(parts.Pill.SceneObject, "EnergyCountdown", new Vector2(124, 48));
        chipRect.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 1));
        chipRect.AnchoredPosition = new Vector2(6, 14);
        var chip = chipRect.SceneObject.AddComponent<Image>();
        chip.Color = TimerChip;
        chip.CornerRadius = Style.Radius.Pill;
        chip.OutlineWidth = 3;
        chip.OutlineColor = Style.Colors.White;
        chip.RaycastTarget = false;
        var countdown = chipRect.SceneObject.AddComponent<Label>();
        Style.ApplyText(countdown, 32, bold: true, color: Style.Colors.TextOnDark);
        countdown.Alignment = TextAnchor.Center;
        countdown.WordWrap = false;
        countdown.Text = "";
        return new EnergyParts(parts.Pill, parts.Icon, parts.Value, countdown, plus.SceneObject);
    }

    private readonly record struct VipParts(Image Pill, SceneObject Panel, Label Text, SceneObject Pip);

    /// <summary>The VIP badge: crown and tier number, with the attention pip.</summary>
    private static VipParts BuildVip(SceneObject bar)
    {
        // The tier number is plain text, not a balance: it does not count.
        var parts = Counter(bar, "Vip", "vip", new Vector2(138, Row2Y), new Vector2(180, 74), 88, small: true, counting: false);
        parts.Value.Text = "0";
        var pip = Ui.Panel(parts.Pill.SceneObject, "VipAttention", new Vector2(34), PanelKind.Pill);
        pip.Color = Style.Colors.PinkDark;
        pip.OutlineColor = Style.Colors.White;
        pip.RaycastTarget = false;
        pip.Rect.Anchor(new Vector2(1, 1), new Vector2(0.5f));
        pip.Rect.AnchoredPosition = new Vector2(-16, -12);
        return new VipParts(parts.Pill, parts.Pill.SceneObject, parts.Value, pip.SceneObject);
    }

    private readonly record struct CounterParts(Image Pill, Image Icon, Label Value);

    /// <summary>A white pill with the icon over its left end and the amount beside it.</summary>
    private static CounterParts Counter(SceneObject bar, string name, string icon, Vector2 center, Vector2 size, float iconSize,
        bool small = false, float valueRightInset = 18, bool counting = true)
    {
        var pill = Ui.Panel(bar, name, size, PanelKind.Pill);
        Place(pill.Rect, center);
        StyleCounterBack(pill, 10);

        var iconImage = Ui.Image(pill.SceneObject, name + "Icon", Icon(icon), new Vector2(iconSize));
        iconImage.Rect.Anchor(new Vector2(0, 0.5f), new Vector2(0.5f));
        iconImage.Rect.AnchoredPosition = new Vector2(iconSize * 0.3f, 2);

        var left = iconSize * 0.82f;
        var fontSize = small ? 38f : 46f;
        var value = Ui.Label(pill.SceneObject, name + "Text", "0", Vector2.Zero, fontSize, TextAnchor.Center, bold: true);
        value.Rect.Stretch(left, 6, valueRightInset, 6);
        value.AutoSize = true;
        value.FontSizeMin = 22;
        value.FontSizeMax = fontSize;
        value.WordWrap = false;
        if (counting)
        {
            value.SceneObject.AddComponent<BalanceCounter>(c =>
            {
                c.label = value;
                c.popTarget = iconImage.Transform;
            });
        }
        return new CounterParts(pill, iconImage, value);
    }

    /// <summary>The look of every counter's back: white with a warm outline and a soft shadow.</summary>
    private static void StyleCounterBack(Image image, float shadowSoftness)
    {
        image.Color = Style.Colors.White;
        image.OutlineWidth = 4;
        image.OutlineColor = PillOutline;
        image.ShadowColor = Style.Colors.Shadow;
        image.ShadowSoftness = shadowSoftness;
        image.ShadowOffset = new Vector2(0, -5);
    }

    /// <summary>Makes a pill tappable: it shrinks a little under the finger and calls <paramref name="clicked"/>.</summary>
    private static void OnClick(Image pill, Action clicked)
    {
        var button = pill.SceneObject.AddComponent<Button>();
        button.TargetGraphic = pill;
        button.PressedScale = 0.95f;
        button.OnClick.AddListener(clicked);
    }

    private static void CelebrateLevel(Image star, ParticleEmitter sparkles)
    {
        if (!SceneObject.IsAlive(star.SceneObject)) return;
        star.Transform.DoKill(complete: true);
        star.Transform.DoPunchScale(new Vector2(0.35f), 0.5f, 7, 0.6f).SetLink(star.SceneObject);
        sparkles.Emit(18);
    }

    /// <summary>The template of the items that fly to the counters: a picture on top of the canvas.</summary>
    private static Prefab FlyItemPrefab() => new("FlyItem", parent =>
    {
        var rect = UIRect.Create("FlyItem", parent);
        rect.SizeDelta = new Vector2(110);
        var image = rect.SceneObject.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        // The flying copies carry the pictures; the view itself draws nothing (an empty image is a white box).
        image.Color = Color.Clear;
        rect.SceneObject.AddComponent<FlyItemController>();
        return rect.SceneObject;
    });

    /// <summary>Places a rectangle by its centre, measured from the bar's top-left corner.</summary>
    private static void Place(UIRect rect, Vector2 fromTopLeft)
    {
        rect.Anchor(new Vector2(0, 1), new Vector2(0.5f));
        rect.AnchoredPosition = fromTopLeft;
    }

    private static Sprite? Icon(string name) => Sprites.TryLoad($"sprites/ui/{name}.png", out var sprite) ? sprite : null;
}
