/*
 * Builds two object trees in code and hands their parts to the controllers that run them: a card
 * for the orders line and a level-up popup. The card builder is wrapped in a prefab, which the
 * line controller instantiates for a new order; the popup is built once per InstallScene call.
 * Pictures start empty and many colours are defaults, because the controllers fill them in from
 * the week's theme later. Both builders create the children first, then the controller, then the
 * click handlers, which need the controller instance.
 */
using System.Numerics;
using Brewnix.Events;
using Brewnix.Gifts;
using Engine.Core;
using Engine.Particles;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Brewnix.WeeklyEvents;

/// <summary>
/// Builds the weekly order's line card (a customer-sized card in the week's colours: the theme's badge on a
/// coloured top band, the ordered items on shaded plates, reward chips and a "Serve!" hint) and the
/// level-up popup that celebrates a level reached through it.
/// </summary>
public static class WeeklyEventsCardLook
{
    public static readonly Vector2 CardSize = new(250, 318);
    private const float PlateSize = 100f;

    /// <summary>The line card template.</summary>
    public static Prefab Card { get; } = new("WeeklyOrderCard", parent => BuildCard(parent).SceneObject);

    public static WeeklyEventsOrderInLineController BuildCard(SceneObject? parent)
    {
        var root = UIRect.Create("WeeklyOrderCard", parent);
        root.SizeDelta = CardSize;
        // The preferred size repeats SizeDelta so that the orders line's layout reserves the same
        // 250 by 318 for the card.
        root.SceneObject.AddComponent<LayoutElement>(e =>
        {
            e.PreferredWidth = CardSize.X;
            e.PreferredHeight = CardSize.Y;
        });
        var obj = root.SceneObject;

        // The controller repaints this shape, the top band and the plates in
        // SetupWeeklyEventFrames, so a colour changed here lasts only until a theme is applied.
        var background = EventLook.Shape(obj, "Background", new Vector2(0, -6), new Vector2(238, 290), Style.Colors.Cream, 40);
        background.OutlineWidth = 5;
        background.OutlineColor = Style.Colors.White;
        background.ShadowColor = Style.Colors.Shadow;
        background.ShadowSoftness = 14;
        background.ShadowOffset = new Vector2(0, -6);
        // The band's top edge meets the background's: 104 + 35 = 139 and -6 + 145 = 139. Moving or
        // resizing one means adjusting the other.
        var band = EventLook.Shape(obj, "TopBand", new Vector2(0, 104), new Vector2(238, 70), Style.Colors.Pink, 34);
        var badge = EventLook.Picture(obj, "Badge", null, new Vector2(-78, 108), 74);
        var weekly = EventLook.Text(obj, "Caption", new Vector2(28, 104), new Vector2(150, 44), 28, term: WeeklyEventsTerms.ButtonCaption, outline: true);
        _ = weekly;

        // These arrays run in parallel: index i is the same order item in each, and SetParts and
        // ordersShadowFrames rely on that order.
        var slots = new SceneObject?[2];
        var pictures = new Image?[2];
        var quantities = new Label?[2];
        var checks = new SceneObject?[2];
        var plates = new Image?[2];
        var infoButtons = new Button?[2];
        for (var i = 0; i < 2; i++)
        {
            // Plates 100 wide at -56 and 56 leave a gap of 12 between them. OnOrderShown passes
            // the same -56 to CentreSingleItem, so change both together.
            var slot = EventLook.At(obj, "Item" + (i + 1), new Vector2(i == 0 ? -56 : 56, 14), new Vector2(PlateSize));
            slots[i] = slot.SceneObject;
            plates[i] = EventLook.Shape(slot.SceneObject, "Plate", Vector2.Zero, new Vector2(PlateSize), Style.Colors.CreamDark, Style.Radius.Pill);
            // The plate is the button's only graphic to hit, so it has to accept raycasts for the
            // item info clicks to arrive.
            plates[i]!.RaycastTarget = true;
            infoButtons[i] = plates[i]!.SceneObject.AddComponent<Button>(b => b.TargetGraphic = plates[i]);
            pictures[i] = EventLook.Picture(slot.SceneObject, "Picture", null, Vector2.Zero, 92);
            quantities[i] = EventLook.Text(slot.SceneObject, "Quantity", new Vector2(30, -36), new Vector2(70, 40), 30, outline: true);
            quantities[i]!.SceneObject.SetActive(false);
            checks[i] = EventLook.Check(slot.SceneObject, "Check", new Vector2(36, 36), 40).SceneObject;
            checks[i]!.SetActive(false);
        }

        var rewards = new SceneObject?[2];
        var rewardPictures = new Image?[2];
        var rewardQuantities = new Label?[2];
        for (var r = 0; r < 2; r++)
        {
            var chip = EventLook.Shape(obj, "Reward" + (r + 1), new Vector2(r == 0 ? -56 : 56, -92), new Vector2(108, 50), Style.Colors.White, Style.Radius.Pill);
            chip.OutlineWidth = 3;
            chip.OutlineColor = EventLook.Gold;
            rewards[r] = chip.SceneObject;
            rewardPictures[r] = EventLook.Picture(chip.SceneObject, "Picture", null, new Vector2(-30, 0), 44);
            rewardQuantities[r] = EventLook.Text(chip.SceneObject, "Quantity", new Vector2(18, 0), new Vector2(66, 44), 28);
            chip.SceneObject.SetActive(false);
        }

        // The hint spans 143 to 197, just above the background's top edge at 139, so it covers
        // neither badge nor caption. ShowTapToComplete switches it on and bounces its scale.
        var serve = EventLook.Shape(obj, "TapToComplete", new Vector2(0, 170), new Vector2(150, 54), Style.Colors.Mint, Style.Radius.Pill);
        serve.OutlineWidth = 4;
        serve.OutlineColor = Style.Colors.MintDark;
        EventLook.Text(serve.SceneObject, "Text", Vector2.Zero, new Vector2(140, 50), 32, term: WeeklyEventsTerms.Serve, outline: true);
        serve.SceneObject.SetActive(false);

        var card = obj.AddComponent<WeeklyEventsOrderInLineController>(c =>
        {
            c.SetParts(slots, pictures, quantities, checks, rewards, rewardPictures, rewardQuantities);
            c.avaRenderer = badge;
            c.bgFrame = background;
            c.bgTopFrames = [band];
            c.ordersShadowFrames = plates;
            c.tapToComplete = serve.SceneObject;
        });
        infoButtons[0]!.OnClick.AddListener(card.Order1InfoClicked);
        infoButtons[1]!.OnClick.AddListener(card.Order2InfoClicked);
        // The whole band opens the weekly popup, not just the badge picture.
        EventLook.TouchArea(band.SceneObject, "AvatarButton", card.AvatarClicked);
        var turnIn = EventLook.TouchArea(obj, "OrderButton", card.OrderBtnClicked);
        card.turnInButton = turnIn.SceneObject;
        // Stays off until CheckIsNeedShowPlayButton finds the order ready and not yet completed;
        // the same method passes that state to the slot buttons, since this button shares their
        // area.
        turnIn.SceneObject.SetActive(false);
        return card;
    }

    /// <summary>The level-up popup: the week's name and badge, the new level, a bar, the level's reward and the continue hint.</summary>
    public static WeeklyEventsCompletedPopup BuildCompletedPopup(SceneObject parent)
    {
        var (root, content) = EventLook.PopupRoot(parent, "WeeklyEventsCompletedPopup");
        var card = Ui.Panel(content, "Card", new Vector2(860, 980), PanelKind.Card);
        // Raised by 40, the card spans -450 to 530 in content, which leaves room for Title1 above
        // it (from 585) and the continue hint below it (up to -525).
        card.Rect.AnchoredPosition = new Vector2(0, 40);
        PopupLook.ApplyCard(card);
        var glow = EventLook.Shape(card.SceneObject, "Glow", new Vector2(0, 150), new Vector2(560, 380), EventLook.GoldCream, 190);
        _ = glow;

        // Has no term because SetupPopup writes the theme's translated name into it; Title2 keeps
        // its fixed term.
        var title1 = EventLook.Text(content, "Title1", new Vector2(0, 640), new Vector2(860, 110), 76, outline: true);
        var title2 = EventLook.Text(card.SceneObject, "Title2", new Vector2(0, 400), new Vector2(760, 80), 52, Style.Colors.PinkDark, WeeklyEventsTerms.LevelReached);
        var header = ParticlesAt(content, "HeaderParticles", new Vector2(0, 620));

        var holder = EventLook.At(card.SceneObject, "EventHolder", new Vector2(0, 160), new Vector2(420, 320));
        var badge = EventLook.Picture(holder.SceneObject, "Badge", null, new Vector2(-60, 0), 280);
        // A child of the badge, so the number scales with it: when the reveal pops the badge to
        // 1.4, the level grows along, and it stays invisible while the badge is at scale 0.
        var level = EventLook.Text(badge.SceneObject, "Level", new Vector2(0, -10), new Vector2(200, 130), 110, outline: true);
        var icon = EventLook.Picture(holder.SceneObject, "EventIcon", null, new Vector2(140, -100), 130);

        var bar = Ui.ProgressBar(card.SceneObject, "Progress", new Vector2(600, 54), Style.Colors.PinkDark);
        UIRect.Of(bar.SceneObject).AnchoredPosition = new Vector2(0, -70);
        var reward = InventoryItemViewLook.Create<BrewnixOpenGiftRewardItem>(card.SceneObject, "Reward", 190f);
        UIRect.Of(reward.SceneObject).AnchoredPosition = new Vector2(0, -250);
        // Shares the reward's position so that the burst comes from behind or around it; move the
        // two together.
        var rewardParticles = ParticlesAt(card.SceneObject, "RewardParticles", new Vector2(0, -250));

        var tap = EventLook.Text(content, "TapToContinue", new Vector2(0, -560), new Vector2(700, 70), 40, term: WeeklyEventsTerms.TapToContinue, outline: true);

        var popup = root.SceneObject.AddComponent<WeeklyEventsCompletedPopup>(p =>
        {
            p._content = content;
            p._headerParticles = [header];
            p._title1 = title1;
            p._title2 = title2;
            p._eventHolder = holder.SceneObject;
            p._eventIconImage = icon;
            p._eventBadgeImage = badge;
            p._currentLevelTxt = level;
            p._progressSlider = bar;
            p._rewardView = reward;
            p._rewardParticles = rewardParticles;
            p._tapToContinue = tap.SceneObject;
        });
        // Closing is not held back until the reveal ends: CloseBtnClicked only checks whether the
        // popup is already hiding, and ClosePopup kills the running sequence.
        EventLook.TouchArea(content, "CloseArea", popup.CloseBtnClicked);
        // Only the content is hidden. The controller sits on root, so its Awake can claim the
        // instance that CompleteOrderHide looks up before the popup has ever been shown.
        content.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Makes an emitter that stays idle until the popup's Restart stops and plays it, giving one
    /// burst per reveal. With gravity 900, a particle sent straight up at 560 peaks after about
    /// 0.62 seconds, some 174 units up, so the longest-lived ones are seen falling back. The end
    /// colour has alpha 0, so they fade out instead of vanishing abruptly.
    /// </summary>
    private static ParticleEmitter ParticlesAt(SceneObject parent, string name, Vector2 at) =>
        EventLook.At(parent, name, at, Vector2.Zero).SceneObject.AddComponent<ParticleEmitter>(p =>
        {
            p.SimulationSpace = ParticleSpace.Local;
            p.PlayOnStart = false;
            p.Looping = false;
            p.Duration = 0.6f;
            p.Bursts.Add(new ParticleBurst(0, 40));
            p.SpeedMin = 240;
            p.SpeedMax = 560;
            p.Direction = 90;
            p.Spread = 160;
            p.Gravity = new Vector2(0, -900);
            p.EmitRadius = 30;
            p.StartSizeMin = 14;
            p.StartSizeMax = 28;
            p.ColorStart = Style.Colors.PinkDark;
            p.ColorEnd = Style.Colors.Gold.WithAlpha(0);
            p.LifetimeMin = 0.6f;
            p.LifetimeMax = 1.2f;
        });
}
