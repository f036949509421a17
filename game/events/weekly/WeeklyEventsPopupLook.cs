/*
 * Creates the weekly popup's scene objects in code and wires them to the controllers that fill
 * them later. Build lays out the card, calls View once per order, adds the popup controller with
 * references to the parts made so far, and connects the buttons last, because their handlers are
 * methods of the controllers. No state is kept here between calls. Pictures made without a sprite
 * wait for the popup's setup to put the week's theme, reward and orders into them.
 */
using System.Numerics;
using Brewnix.Events;
using Brewnix.Gameboard;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Brewnix.WeeklyEvents;

/// <summary>
/// Builds the weekly popup: a dimmed screen with a white card whose pink header carries the week's name and
/// an info button; the week's regular with the countdown; the level badge, the points bar and the next
/// reward; then the easy and the hard order, each in a cream panel with its items, rewards and button.
/// </summary>
public static class WeeklyEventsPopupLook
{
    /// <summary>
    /// The height has to hold every row placed in Build. The hard order's centre is at 650 - 1120 =
    /// -470, so its 300 high view ends at -620, 30 above the card's lower edge at -650.
    /// </summary>
    public static readonly Vector2 CardSize = new(980, 1300);
    public static readonly Vector2 ViewSize = new(920, 300);
    private const float SlotSize = 150f;
    private const float RewardSlotSize = 120f;

    /// <summary>
    /// Returns the controller of a popup that is built but hidden. Without info the header button
    /// is hidden too, and the first showing of a week still marks its information as seen but opens
    /// nothing.
    /// </summary>
    public static WeeklyEventsPopupController Build(SceneObject parent, WeeklyEventsConfig config, GenericInfoPopupButton? info)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var (root, content) = EventLook.PopupRoot(parent, "WeeklyEventsPopup");
        var (card, header, title, close) = EventLook.Card(content, CardSize, new Vector2(0, -20), Style.Colors.Pink, null);
        var infoButton = Ui.IconButton(header.SceneObject, "InfoButton", EventLook.Art("info"), ButtonKind.Secondary, 96);
        UIRect.Of(infoButton.SceneObject).Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        UIRect.Of(infoButton.SceneObject).AnchoredPosition = new Vector2(26, 0);
        // The card's upper edge measured from its centre, 1300 / 2 = 650. Rows are given as a
        // distance below it (the level row is at 650 - 500 = 150), so a new card height keeps
        // their distance from the top.
        var top = CardSize.Y / 2;

        // The week's regular and the countdown.
        var ring = EventLook.Shape(card.SceneObject, "AvatarRing", new Vector2(-330, top - 250), new Vector2(176), Style.Colors.White, Style.Radius.Pill);
        ring.OutlineWidth = 6;
        ring.OutlineColor = Style.Colors.Pink;
        ring.ShadowColor = Style.Colors.Shadow;
        ring.ShadowSoftness = 12;
        // Stays without a picture until SetupPopup sets the theme's avatar; a theme without one
        // leaves it unchanged.
        var avatar = EventLook.Picture(card.SceneObject, "Avatar", null, new Vector2(-330, top - 250), 160);
        var bubble = EventLook.Shape(card.SceneObject, "Bubble", new Vector2(90, top - 215), new Vector2(560, 100), Style.Colors.Cream, 40);
        bubble.OutlineWidth = 4;
        bubble.OutlineColor = Style.Colors.CreamDark;
        EventLook.Text(bubble.SceneObject, "Hint", Vector2.Zero, new Vector2(520, 84), 32, Style.Colors.Coffee, WeeklyEventsTerms.InfoOrdersShort);
        var (timer, timeLeft) = EventLook.TimerPill(card.SceneObject, new Vector2(90, top - 315), 330, Style.Colors.PinkDark);

        // The level, the points bar, the next reward (or the complete panel at the last level).
        var levelRow = Ui.Panel(card.SceneObject, "LevelRow", new Vector2(920, 190), PanelKind.Inset);
        levelRow.Rect.AnchoredPosition = new Vector2(0, top - 500);
        var badge = EventLook.Picture(levelRow.SceneObject, "Badge", null, new Vector2(-360, 6), 150);
        // A child of the badge, so the number stays on it when the badge is moved.
        var levelText = EventLook.Text(badge.SceneObject, "Level", new Vector2(0, -4), new Vector2(110, 80), 58, outline: true);
        EventLook.Text(levelRow.SceneObject, "LevelCaption", new Vector2(-360, -74), new Vector2(160, 36), 26, Style.Colors.CoffeeLight, WeeklyEventsTerms.Level);
        var bar = Ui.ProgressBar(levelRow.SceneObject, "Progress", new Vector2(400, 64), Style.Colors.PinkDark);
        UIRect.Of(bar.SceneObject).AnchoredPosition = new Vector2(-20, 0);
        // The image of the moving part, not of the whole bar: SetupPopup gives it the theme's
        // sprite, or tints it in the theme's colour when there is no sprite. The amount filled is
        // set on the bar itself.
        var fill = bar.FillRect!.GetComponent<Image>();
        var points = EventLook.Text(bar.SceneObject, "Points", Vector2.Zero, new Vector2(380, 56), 34, outline: true);
        var rewardPanel = Ui.Rect(levelRow.SceneObject, "RewardPanel", new Vector2(220, 170));
        rewardPanel.AnchoredPosition = new Vector2(330, 0);
        EventLook.Text(rewardPanel.SceneObject, "Caption", new Vector2(0, 62), new Vector2(220, 36), 26, Style.Colors.CoffeeLight, WeeklyEventsTerms.NextReward);
        var rewardTile = EventLook.Shape(rewardPanel.SceneObject, "Tile", new Vector2(0, -14), new Vector2(116), Style.Colors.White, 30);
        rewardTile.OutlineWidth = 4;
        rewardTile.OutlineColor = EventLook.Gold;
        var rewardImage = EventLook.Picture(rewardTile.SceneObject, "Reward", null, Vector2.Zero, 92);
        var rewardCount = EventLook.Text(rewardTile.SceneObject, "Count", new Vector2(30, -40), new Vector2(90, 44), 32, outline: true);
        // Takes the same place as the reward panel. SetupProgress switches one on and the other
        // off, so this one starts hidden to keep them from overlapping before the first setup.
        var completePanel = Ui.Rect(levelRow.SceneObject, "CompletePanel", new Vector2(220, 170));
        completePanel.AnchoredPosition = new Vector2(330, 0);
        EventLook.Picture(completePanel.SceneObject, "Trophy", EventLook.Art("trophy"), new Vector2(0, 22), 86);
        EventLook.Text(completePanel.SceneObject, "Text", new Vector2(0, -56), new Vector2(220, 60), 28, Style.Colors.MintDark, WeeklyEventsTerms.WeekComplete);
        completePanel.SceneObject.SetActive(false);

        // The captions must match the order of the fields: HandOutOrders gives the easy order to
        // order1 and the hard one to order2. The centres are 340 apart, which leaves 40 between
        // the 300 high panels; each caption rises 21 of that above its own panel.
        var easy = View(card.SceneObject, "EasyOrder", WeeklyEventsTerms.EasyOrder, new Vector2(0, top - 780));
        var hard = View(card.SceneObject, "HardOrder", WeeklyEventsTerms.HardOrder, new Vector2(0, top - 1120));

        // The controller sits on the root, not on the content it shows and hides, because its tick
        // also starts a new week while the popup is closed.
        var popup = root.SceneObject.AddComponent<WeeklyEventsPopupController>(p =>
        {
            p.content = content;
            p.timeLeftTxt = timeLeft;
            p.eventNameTxt = title;
            p.currentLevelTxt = levelText;
            p.progressTxt = points;
            p.progressSlider = bar;
            p.rewardCountTxt = rewardCount;
            p.rewardImage = rewardImage;
            p.eventConfigs = config;
            p.order1 = easy;
            p.order2 = hard;
            p.cashIcon = EventLook.Art("cash");
            p.zestcoinIcon = EventLook.Art("zestcoin");
            p.avatarImage = avatar;
            p.progressFillImage = fill;
            p.eventProgressImage = badge;
            p.timerBackgroundImage = timer;
            p.completePanel = completePanel.SceneObject;
            p.rewardPanel = rewardPanel.SceneObject;
            p._genericInfoPopup = info;
        });
        close.OnClick.AddListener(popup.CloseBtnClicked);
        if (info != null) infoButton.OnClick.AddListener(info.OnClick);
        else infoButton.SceneObject.SetActive(false);
        // IsShowing reads this flag, so the popup counts as closed until ShowPopup activates the
        // content.
        content.SetActive(false);
        return popup;
    }

    /// <summary>One order of the popup: its caption, the two item slots, an arrow, the two reward slots and the play or complete button.</summary>
    public static WeeklyEventsOrderItemController View(SceneObject parent, string name, string captionTerm, Vector2 at)
    {
        var rect = EventLook.At(parent, name, at, ViewSize);
        var background = EventLook.Shape(rect.SceneObject, "Background", Vector2.Zero, ViewSize, Style.Colors.Cream, 40);
        background.OutlineWidth = 4;
        background.OutlineColor = Style.Colors.CreamDark;
        var caption = EventLook.Shape(rect.SceneObject, "Caption", new Vector2(-300, ViewSize.Y / 2 - 6), new Vector2(250, 54), Style.Colors.Coffee, Style.Radius.Pill);
        EventLook.Text(caption.SceneObject, "Text", Vector2.Zero, new Vector2(230, 46), 28, Style.Colors.TextOnDark, captionTerm);

        // The arrays run in parallel: index i in each belongs to the same item slot, and SetParts
        // receives them in that form.
        var slots = new SceneObject?[2];
        var frames = new Image?[2];
        var pictures = new Image?[2];
        var quantities = new Label?[2];
        var checks = new SceneObject?[2];
        var infoButtons = new Button?[2];
        for (var i = 0; i < 2; i++)
        {
            // The slots' centres are at x = -325 and -155. OnOrderShown in the view's controller
            // passes -240, their midpoint, and -325, the first slot's place, so those numbers must
            // change together with these.
            var slot = EventLook.At(rect.SceneObject, "Item" + (i + 1), new Vector2(-325 + i * 170, -14), new Vector2(SlotSize));
            slots[i] = slot.SceneObject;
            frames[i] = EventLook.Shape(slot.SceneObject, "Frame", Vector2.Zero, new Vector2(SlotSize), Style.Colors.White, 40);
            frames[i]!.OutlineWidth = 4;
            frames[i]!.OutlineColor = Style.Colors.CreamDark;
            // The frame carries the info button, so it has to receive the pointer.
            frames[i]!.RaycastTarget = true;
            // The initializer captures the loop variable and so relies on running inside
            // AddComponent; after the loop i would be 2, outside the array.
            infoButtons[i] = frames[i]!.SceneObject.AddComponent<Button>(b => b.TargetGraphic = frames[i]);
            pictures[i] = EventLook.Picture(slot.SceneObject, "Picture", null, Vector2.Zero, SlotSize * 0.82f);
            quantities[i] = EventLook.Text(slot.SceneObject, "Quantity", new Vector2(40, -52), new Vector2(90, 46), 34, outline: true);
            quantities[i]!.SceneObject.SetActive(false);
            checks[i] = EventLook.Check(slot.SceneObject, "Check", new Vector2(54, 54), 48).SceneObject;
            checks[i]!.SetActive(false);
        }
        EventLook.Picture(rect.SceneObject, "Arrow", EventLook.Art("arrow"), new Vector2(-75, -14), 56);

        var rewards = new SceneObject?[2];
        var rewardFrames = new Image?[2];
        var rewardPictures = new Image?[2];
        var rewardQuantities = new Label?[2];
        for (var r = 0; r < 2; r++)
        {
            var slot = EventLook.At(rect.SceneObject, "Reward" + (r + 1), new Vector2(10 + r * 134, -14), new Vector2(RewardSlotSize));
            rewards[r] = slot.SceneObject;
            // This fill colour remains under a theme without a frame sprite, since the controller
            // passes no tint for reward frames, unlike item frames.
            rewardFrames[r] = EventLook.Shape(slot.SceneObject, "Frame", Vector2.Zero, new Vector2(RewardSlotSize), EventLook.GoldCream, 34);
            rewardFrames[r]!.OutlineWidth = 4;
            rewardFrames[r]!.OutlineColor = EventLook.Gold;
            rewardPictures[r] = EventLook.Picture(slot.SceneObject, "Picture", null, new Vector2(0, 6), RewardSlotSize * 0.66f);
            rewardQuantities[r] = EventLook.Text(slot.SceneObject, "Quantity", new Vector2(0, -40), new Vector2(110, 40), 30, outline: true);
            slot.SceneObject.SetActive(false);
        }

        var play = EventLook.Button(rect.SceneObject, "PlayButton", WeeklyEventsTerms.Play, ButtonKind.Secondary, new Vector2(340, -14), new Vector2(200, 110));
        // Shares the play button's centre. CheckIsNeedShowPlayButton shows one of the two
        // depending on IsOrderReady; the view starts as not ready, with play visible.
        var complete = EventLook.Button(rect.SceneObject, "CompleteButton", WeeklyEventsTerms.Complete, ButtonKind.Primary, new Vector2(340, -14), new Vector2(210, 110));
        complete.SceneObject.SetActive(false);

        // The themed parts go in as single fields because SetupWeeklyEventFrames paints
        // background, item frames and reward frames differently.
        var view = rect.SceneObject.AddComponent<WeeklyEventsOrderItemController>(v =>
        {
            v.SetParts(slots, pictures, quantities, checks, rewards, rewardPictures, rewardQuantities);
            v.playButton = play.SceneObject;
            v.completeButton = complete.SceneObject;
            v.background = background;
            v.order1Frame = frames[0];
            v.order2Frame = frames[1];
            v.reward1Frame = rewardFrames[0];
            v.reward2Frame = rewardFrames[1];
        });
        // Wired after the view exists, as all four handlers belong to it. What completing does is
        // supplied later, through SetupConfig.
        play.OnClick.AddListener(view.PlayClicked);
        complete.OnClick.AddListener(view.CompleteClicked);
        infoButtons[0]!.OnClick.AddListener(view.Order1InfoClicked);
        infoButtons[1]!.OnClick.AddListener(view.Order2InfoClicked);
        return view;
    }
}
