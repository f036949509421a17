/*
 * Assembles a complete gift popup in code, so no scene asset has to be wired by hand. Build makes
 * the content first (title, gift, position markers, particles, slot layouts, buttons), then adds
 * the popup component and hands it those objects, and last connects the taps and hides everything
 * until ShowPopup. The popup drives the timing; the code here only fixes places, sizes and
 * colours. The small helpers return configured objects, and RewardItemTemplate wraps the tile
 * construction in a prefab that the popup instantiates once per shown reward.
 */
using System.Numerics;
using Engine.Core;
using Engine.Particles;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Quorvanta.Gifts.Runtime;

/// <summary>
/// The game's look of a gift popup: the dimmed screen with a title, a gift box that drops in from above
/// the screen, confetti and sparkles when it opens, reward tiles with turning glows that land in rows of
/// up to four, and the three buttons (tap to open, tap to skip, continue).
/// </summary>
public static class OpenGiftPopupLook
{
    public const string TitleTerm = "UI/Gifts/Title";
    public const string TapToOpenTerm = "UI/Gifts/TapToOpen";
    public const string TapToSkipTerm = "UI/Gifts/TapToSkip";
    public const string ContinueTerm = "UI/Gifts/Continue";

    /// <summary>The most rewards a gift shows at once in this look.</summary>
    public const int MaxRewards = 8;

    public const float RewardSize = 170f;
    /// <summary>
    /// Centre-to-centre distance of slots in a row: with tiles of 170 it leaves a gap of 40. Rows
    /// are 20 further apart, which leaves 60.
    /// </summary>
    private const float SlotSpacing = 210f;
    /// <summary>
    /// The gift's resting place, from which the spawn point and both particle emitters are offset,
    /// so they move along with it. The buttons and reward slots have fixed positions and do not.
    /// </summary>
    private static readonly Vector2 GiftRest = new(0, 230);

    /// <summary>
    /// Builds the popup under <paramref name="parent"/> (a popup canvas) with the popup <typeparamref name="T"/>
    /// on its root; <paramref name="configure"/> sets the subclass's own fields before it wakes.
    /// <paramref name="giftView"/> makes the gift's picture under the content at a given size (default: the
    /// drawn <see cref="BoxGiftView"/>); <paramref name="rewardItem"/> is the reward template (default:
    /// <see cref="RewardItemTemplate()"/>).
    /// </summary>
    public static T Build<T>(SceneObject parent, string name = "OpenGiftPopup", Action<T>? configure = null,
        Func<SceneObject, float, GiftViewBase>? giftView = null, Prefab? rewardItem = null) where T : OpenGiftPopupBase, new()
    {
        ArgumentNullException.ThrowIfNull(parent);
        // The popup component goes on this root, while only the content below it is hidden. The
        // root has to stay active, because the popup starts its button delays only when its own
        // object is active in the hierarchy.
        var root = UIRect.Create(name, parent).Stretch();
        var content = UIRect.Create("Content", root.SceneObject).Stretch();
        // Starts transparent, since ShowPopup activates the content and fades it up to 1.
        content.SceneObject.AddComponent<OpacityGroup>().Alpha = 0f;
        content.SceneObject.AddComponent<InputBlocker>().Color = Style.Colors.Dim;

        var title = Ui.Label(content.SceneObject, "Title", "", new Vector2(900, 140), Style.FontSizes.Header, bold: true);
        Style.ApplyTitle(title, Style.FontSizes.Header);
        title.Rect.Anchor(new Vector2(0.5f, 1f));
        title.Rect.AnchoredPosition = new Vector2(0, -200);
        title.RaycastTarget = false;
        LabelTextTarget.Localize(title, TitleTerm);

        // The drop animation copies local positions between this marker, the end marker and the
        // gift, so all three need the same parent. A custom giftView must therefore put its view
        // directly under the content it receives.
        var start = Marker(content.SceneObject, "StartPosition", new Vector2(0, 1300));
        var end = Marker(content.SceneObject, "EndPosition", GiftRest);
        var gift = giftView?.Invoke(content.SceneObject, 320f) ?? BoxGiftView.Create(content.SceneObject, 320f);
        gift.Transform.LocalPosition = start.Transform.LocalPosition;
        var spawn = Marker(content.SceneObject, "RewardSpawnPosition", GiftRest + new Vector2(0, 120));

        var burst = Particles(content.SceneObject, "GiftOpenParticles", GiftRest + new Vector2(0, 120), looping: false);
        var idle = Particles(content.SceneObject, "IdleOpenParticles", GiftRest + new Vector2(0, 60), looping: true);

        // Reward tiles are created here at the spawn marker's local position, which matches only
        // while this holder shares the content's local space; hence the stretch. Continuing
        // removes all children of the holder, so put nothing lasting in it.
        var holder = UIRect.Create("OpenGiftsHolder", content.SceneObject).Stretch();
        // The index is the reward count itself, so there is one entry more than MaxRewards and
        // entry 0 stays null. The popup caps the count at the array length minus one: a gift with
        // ten items shows its first eight.
        var layouts = new OpenGiftLayout?[MaxRewards + 1];
        for (var k = 1; k <= MaxRewards; k++) layouts[k] = Layout(content.SceneObject, k);

        var open = Button(content.SceneObject, "TapToOpen", TapToOpenTerm, ButtonKind.Accent, new Vector2(0, -80));
        var skip = SkipArea(content.SceneObject);
        var next = Button(content.SceneObject, "TapToContinue", ContinueTerm, ButtonKind.Primary, new Vector2(0, -760));

        // The fields are filled inside this callback because the popup's Awake already reads
        // _giftView to cache its rectangle.
        var popup = root.SceneObject.AddComponent<T>(p =>
        {
            p._content = content.SceneObject;
            p._tapToOpenBtn = open.SceneObject;
            p._tapToSpeedUpRewardAnimationBtn = skip.SceneObject;
            p._tapToContinueBtn = next.SceneObject;
            p._giftView = gift;
            p._startPosition = start;
            p._endPosition = end;
            p._rewardSpawnPosition = spawn.Transform;
            p._giftOpenParticles = burst;
            p._idleOpenParticles = idle;
            p._openGiftsHolder = holder.Transform;
            p._rewardItem = rewardItem ?? RewardItemTemplate();
            p._rewardsPositions = layouts;
            // Runs after the standard fields are set, so a subclass can replace any of them here.
            configure?.Invoke(p);
        });
        open.OnClick.AddListener(popup.TapToOpenClick);
        skip.OnClick.AddListener(popup.TapToSpeedUpRewardAnimationClick);
        next.OnClick.AddListener(popup.TapToContinueClick);
        // The popup switches each button on at its own step of the sequence, so all of them must
        // begin inactive.
        open.SceneObject.SetActive(false);
        skip.SceneObject.SetActive(false);
        next.SceneObject.SetActive(false);
        content.SceneObject.SetActive(false);
        return popup;
    }

    /// <summary>A reward tile with two glows behind it that turn once it lands, and a sparkle burst.</summary>
    public static Prefab RewardItemTemplate() => RewardItemTemplate<OpenGiftRewardItem>();

    /// <summary>The reward tile with the reward item <typeparamref name="T"/> on its root.</summary>
    public static Prefab RewardItemTemplate<T>() where T : OpenGiftRewardItem, new() => new("OpenGiftRewardItem", parent =>
    {
        // Filled by the callback while Create runs and read right after it. If either stayed null,
        // the landed tile would neither bob nor turn its glows.
        Image? glow1 = null, glow2 = null;
        var item = InventoryItemViewLook.Create<T>(parent!, "OpenGiftRewardItem", RewardSize, behind: back =>
        {
            glow2 = Glow(back, "Glow2", RewardSize * 1.55f, Style.Colors.Gold.WithAlpha(0.35f));
            glow1 = Glow(back, "Glow1", RewardSize * 1.3f, Style.Colors.TextOnDark.WithAlpha(0.55f));
        });
        item._glow1Image = glow1;
        item._glow2Image = glow2;
        // FinishFly returns at once without this emitter, so removing it would also stop the
        // bobbing and the glows.
        item._finishParticles = Particles(item.SceneObject, "FinishParticles", Vector2.Zero, looping: false);
        return item.SceneObject;
    });

    private static Image Glow(SceneObject parent, string name, float size, Engine.Core.Color color)
    {
        var glow = Ui.Panel(parent, name, new Vector2(size), PanelKind.Card);
        glow.Color = color;
        glow.CornerRadius = size * 0.3f;
        glow.ShadowColor = Engine.Core.Color.Clear;
        glow.RaycastTarget = false;
        // Hidden during the flight; the reward item activates the glow when it starts turning it.
        glow.SceneObject.SetActive(false);
        return glow;
    }

    private static SceneObject Marker(SceneObject parent, string name, Vector2 position)
    {
        var marker = UIRect.Create(name, parent);
        marker.SizeDelta = Vector2.Zero;
        marker.AnchoredPosition = position;
        return marker.SceneObject;
    }

    private static ParticleEmitter Particles(SceneObject parent, string name, Vector2 position, bool looping)
    {
        var obj = Marker(parent, name, position);
        return obj.AddComponent<ParticleEmitter>(p =>
        {
            p.SimulationSpace = ParticleSpace.Local;
            // Playback is left to the popup and the reward item, which stop and replay the emitter
            // at the right moment.
            p.PlayOnStart = false;
            p.Looping = looping;
            p.Duration = looping ? 1.5f : 0.6f;
            // A looping emitter gives a steady trickle of 14 per second, the other a single burst
            // of 46 at time 0.
            if (looping) p.Rate = 14;
            else p.Bursts.Add(new ParticleBurst(0, 46));
            p.SpeedMin = looping ? 30 : 260;
            p.SpeedMax = looping ? 90 : 620;
            p.Direction = 90;
            p.Spread = looping ? 360 : 150;
            p.Gravity = looping ? Vector2.Zero : new Vector2(0, -900);
            p.EmitRadius = looping ? 140 : 30;
            p.StartSizeMin = looping ? 12 : 16;
            p.StartSizeMax = looping ? 24 : 30;
            p.ColorStart = looping ? Style.Colors.Gold : Style.Colors.PinkDark;
            p.ColorEnd = (looping ? Style.Colors.TextOnDark : Style.Colors.Gold).WithAlpha(0);
            p.LifetimeMin = 0.6f;
            p.LifetimeMax = 1.2f;
        });
    }

    // Rows of up to four slots under the gift, centred.
    private static OpenGiftLayout Layout(SceneObject parent, int count)
    {
        var layout = UIRect.Create("Layout" + count, parent).Stretch();
        var slots = new Engine.Core.Transform[count];
        // Division by four rounded up: 4 rewards give one row, 5 give two.
        var rows = (count + 3) / 4;
        for (var i = 0; i < count; i++)
        {
            var row = i / 4;
            // Every row but the last is full; the last takes the remainder, so 7 rewards make rows
            // of 4 and 3.
            var inRow = row < rows - 1 ? 4 : count - 4 * row;
            var column = i % 4;
            // Centres the row around x = 0: four slots sit at -315, -105, 105 and 315, three at
            // -210, 0 and 210. Dividing by 2f matters, as integer division would shift rows of
            // even length.
            var x = (column - (inRow - 1) / 2f) * SlotSpacing;
            var y = -300f - row * (SlotSpacing + 20f);
            slots[i] = Marker(layout.SceneObject, "Slot" + i, new Vector2(x, y)).Transform;
        }
        return layout.SceneObject.AddComponent<OpenGiftLayout>(l => l.rewardsPositions = slots);
    }

    private static Button Button(SceneObject parent, string name, string term, ButtonKind kind, Vector2 position)
    {
        var button = Ui.Button(parent, name, "", kind, new Vector2(460, Style.ButtonHeight));
        button.SceneObject.GetComponent<UIRect>()!.AnchoredPosition = position;
        // Looks the label up by name, so a button built without a child called "Label" throws
        // here.
        LabelTextTarget.Localize(button.SceneObject.Find("Label")!.GetComponent<Label>()!, term);
        return button;
    }

    // The whole screen skips the reveal; a small hint says so.
    private static Button SkipArea(SceneObject parent)
    {
        var area = UIRect.Create("TapToSpeedUp", parent).Stretch();
        // A fully transparent image that gives the button a screen-wide surface to receive taps.
        var catcher = area.SceneObject.AddComponent<Image>();
        catcher.Color = Engine.Core.Color.Clear;
        var button = area.SceneObject.AddComponent<Button>();
        button.TargetGraphic = catcher;
        // Keeps the area, and the hint inside it, from changing size while pressed.
        button.PressedScale = 1f;
        var hint = Ui.Label(area.SceneObject, "Hint", "", new Vector2(700, 70), Style.FontSizes.Body, bold: true, color: Style.Colors.TextOnDark);
        hint.Rect.Anchor(new Vector2(0.5f, 0f));
        hint.Rect.AnchoredPosition = new Vector2(0, 160);
        hint.RaycastTarget = false;
        LabelTextTarget.Localize(hint, TapToSkipTerm);
        return button;
    }
}
