/*
 * Creates the interface trees of the popup and its level cards in code and wires them to the
 * components that drive them; nothing is kept here between calls. Build makes the popup and gives
 * it the prefab from LevelCard, so no card exists until that prefab's builder runs BuildCard. Both
 * builders follow one order: create and place the objects, add the component with its fields
 * filled, then connect the buttons to that component's methods. Which look, caption or button a
 * card shows is left to the component, which receives the alternatives side by side.
 */
using System.Numerics;
using Brewnix.Gifts;
using Brewnix.Shell;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Brewnix.DailyDishes;

/// <summary>
/// Builds the daily dishes popup (a tall card with a pink header, the run's countdown, the info button and
/// the list of level cards) and the level card: a framed card with a coloured header strip (mint for a
/// standard level, gold for a bonus level, grey while locked), the reward tile on the left and, on the
/// right, the play button with its free or gem caption, the claim button, or the served stamp; the
/// countdown to the next free play or the locked hint in the middle.
/// </summary>
public static class DailyDishesPopupLook
{
    public const string InfoPageId = "dailydishes";
    public static readonly Vector2 CardSize = new(1000, 1700);
    /// <summary>
    /// Build derives the list's width from this: 900 + 50 = 950, which is the 1000 of CardSize less
    /// the 25 left free on each side. A wider card needs a wider popup or smaller side insets.
    /// </summary>
    public const float LevelCardWidth = 900f;
    public const float LevelCardHeight = 270f;

    /// <summary>
    /// These colours must stay above the looks that use them. Static fields are initialised in the
    /// order they are written, so a look placed before GoldDark or LockedGrey would be built with
    /// an unset colour.
    /// </summary>
    public static readonly Color Green = Color.FromHex("#3E9C7A");
    public static readonly Color LockedGrey = Color.FromHex("#B8A9A0");
    public static readonly Color GoldDark = Color.FromHex("#D9A23A");
    public static readonly Color GoldCream = Color.FromHex("#FFF3D4");

    /// <summary>The frames, headers and play-button faces of the cards.</summary>
    public static readonly DailyDishFrameLook FrameStandard = new(Color.White, Style.Colors.CoffeeLight, 5, Style.Radius.Large);
    public static readonly DailyDishFrameLook FrameBonus = new(GoldCream, GoldDark, 6, Style.Radius.Large);
    public static readonly DailyDishFrameLook HeaderStandard = new(Style.Colors.Mint, Style.Colors.MintDark, 4, Style.Radius.Medium);
    public static readonly DailyDishFrameLook HeaderBonus = new(Style.Colors.Gold, GoldDark, 4, Style.Radius.Medium);
    public static readonly DailyDishFrameLook HeaderLocked = new(Color.FromHex("#D9CEC4"), LockedGrey, 4, Style.Radius.Medium);
    /// <summary>
    /// The two play faces differ only in their colours and share outline and radius, so switching
    /// between them does not change the button's shape.
    /// </summary>
    public static readonly DailyDishFrameLook PlayFace = new(Style.Colors.Mint, Style.Colors.MintDark, Style.Outline, Style.Radius.Medium);
    public static readonly DailyDishFrameLook PlayFaceLocked = new(Color.FromHex("#E6DDD5"), LockedGrey, Style.Outline, Style.Radius.Medium);

    /// <summary>The popup under <paramref name="parent"/> (a popup canvas), with its info button for <paramref name="infoButton"/>'s page.</summary>
    public static DailyDishesPopup Build(SceneObject parent, GenericInfoPopupButton infoButton)
    {
        ArgumentNullException.ThrowIfNull(parent);
        // The tree has two full-size layers. The popup component sits on root, which stays active,
        // while everything visible hangs under content, which can be switched off and faded
        // without touching the component.
        var root = UIRect.Create("DailyDishesPopup", parent).Stretch();
        var content = UIRect.Create("Content", root.SceneObject).Stretch();
        content.SceneObject.AddComponent<OpacityGroup>().Alpha = 0f;
        content.SceneObject.AddComponent<InputBlocker>().Color = Style.Colors.Dim;

        var card = Ui.Panel(content.SceneObject, "Card", CardSize, PanelKind.Card);
        card.Rect.AnchoredPosition = new Vector2(0, -20);
        PopupLook.ApplyCard(card);
        var header = Ui.Rect(card.SceneObject, "Header", new Vector2(0, 160));
        // Anchor first pins the header to the card's top left corner, then AnchorMax pulls the
        // right side to the other corner. The width of 0 is therefore an addition to the card's
        // width, not a size, and the two calls must keep this order.
        header.Anchor(new Vector2(0, 1), new Vector2(0.5f, 1));
        header.AnchorMax = new Vector2(1, 1);
        PopupLook.ApplyHeader(header.SceneObject.AddComponent<Image>(), Style.Colors.PinkDark);
        var icon = Ui.Image(header.SceneObject, "Icon", ShellArt.Icon("dishes"), new Vector2(120));
        icon.Rect.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        icon.Rect.AnchoredPosition = new Vector2(34, 4);
        var title = Ui.Label(header.SceneObject, "Title", "", new Vector2(560, 120), PopupLook.TitleSize);
        PopupLook.ApplyTitle(title);
        title.RaycastTarget = false;
        LabelTextTarget.Localize(title, DailyDishesTerms.Title);
        var close = BackButtonTarget.Mark(Ui.IconButton(header.SceneObject, "CloseButton", ShellArt.Icon("close"), ButtonKind.Secondary, 104));
        // Both buttons hang from the header's right edge. Close is 104 wide and 26 in, so it
        // covers 26 to 130 from the edge; info starts at 150 and ends at 234, which leaves a gap
        // of 20 between them.
        UIRect.Of(close.SceneObject).Anchor(new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        UIRect.Of(close.SceneObject).AnchoredPosition = new Vector2(-26, 0);
        var info = Ui.IconButton(header.SceneObject, "InfoButton", ShellArt.Icon("info"), ButtonKind.Secondary, 84);
        UIRect.Of(info.SceneObject).Anchor(new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        UIRect.Of(info.SceneObject).AnchoredPosition = new Vector2(-150, 0);
        // The info button binds its own tap when it starts.
        infoButton._button = info;

        var timer = Ui.Panel(card.SceneObject, "Timer", new Vector2(460, 76), PanelKind.Pill);
        timer.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        // The header takes the top 160 units, so 184 leaves 24 between it and the pill. The pill
        // ends at 184 + 76 = 260, which the list's top inset below depends on.
        timer.Rect.AnchoredPosition = new Vector2(0, -184);
        timer.Color = Style.Colors.Cream;
        timer.OutlineWidth = 4;
        timer.OutlineColor = Style.Colors.CreamDark;
        timer.RaycastTarget = false;
        var clock = Ui.Image(timer.SceneObject, "Clock", ShellArt.Icon("timer"), new Vector2(52));
        // The pill's 460 units are shared out by hand from the left: the clock is placed by its
        // middle and covers 18 to 70, the caption 82 to 252 and the time 262 to 452. Widening one
        // part means moving those after it.
        clock.Rect.Anchor(new Vector2(0, 0.5f), new Vector2(0.5f));
        clock.Rect.AnchoredPosition = new Vector2(44, 0);
        var endsIn = Ui.Label(timer.SceneObject, "EndsIn", "", new Vector2(170, 60), Style.FontSizes.Caption, TextAnchor.Right, bold: true, color: Style.Colors.CoffeeLight);
        endsIn.Rect.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        endsIn.Rect.AnchoredPosition = new Vector2(82, 0);
        endsIn.RaycastTarget = false;
        LabelTextTarget.Localize(endsIn, DailyDishesTerms.EndsIn);
        var timerText = Ui.Label(timer.SceneObject, "Text", "", new Vector2(190, 60), Style.FontSizes.Body, TextAnchor.Left, bold: true);
        timerText.Rect.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        timerText.Rect.AnchoredPosition = new Vector2(262, 0);
        timerText.WordWrap = false;
        timerText.RaycastTarget = false;

        var list = Ui.ScrollList(card.SceneObject, "Levels", new Vector2(LevelCardWidth + 50, 0), spacing: 20);
        // The insets run left, bottom, right, top. The top one of 290 starts the list 30 units
        // below the pill, so a change to the header or the pill has to be carried over here.
        UIRect.Of(list.SceneObject).Stretch(25, 30, 25, 290);

        var popup = root.SceneObject.AddComponent<DailyDishesPopup>(p =>
        {
            // This stores a builder, not a finished card; the list is still empty when Build
            // returns.
            p._dailyDishLevelComponentPrefab = LevelCard();
            p._content = content.SceneObject;
            p._timerText = timerText;
            p._scrollRectContent = list.Content!.SceneObject;
            p._scrollRect = list;
            p._genericInfoPopup = infoButton;
        });
        // The listener needs the popup that AddComponent has just returned, so it can only be
        // added after it.
        close.OnClick.AddListener(popup.CloseBtnClicked);
        // Content ends up both inactive and at opacity 0, so the popup is invisible until it is
        // shown, and showing it has to undo both.
        content.SceneObject.SetActive(false);
        return popup;
    }

    /// <summary>The card template of one level.</summary>
    public static Prefab LevelCard() => new("DailyDishLevel", parent => BuildCard(parent!).SceneObject);

    private static DailyDishLevelComponent BuildCard(SceneObject parent)
    {
        var root = Ui.Rect(parent, "DailyDishLevel", new Vector2(LevelCardWidth, LevelCardHeight));
        // The layout element repeats the rect's size as the preferred size, so that a layout which
        // asks its children for their size gets 900 by 270.
        root.SceneObject.AddComponent<LayoutElement>(e =>
        {
            e.PreferredWidth = LevelCardWidth;
            e.PreferredHeight = LevelCardHeight;
        });
        var frame = Ui.Panel(root.SceneObject, "Frame", Vector2.Zero, PanelKind.Card);
        frame.Rect.Stretch(0, 8, 0, 0);
        frame.ShadowColor = Style.Colors.Shadow;
        frame.ShadowSoftness = 12;
        frame.ShadowOffset = new Vector2(0, -6);
        frame.RaycastTarget = false;

        var body = Ui.Panel(frame.SceneObject, "Background", Vector2.Zero, PanelKind.Inset);
        // The body is what remains under the header strip. The strip starts 10 below the frame's
        // top and is 64 high, so it ends at 74 and the inset of 78 leaves 4. The frame is 270 - 8
        // = 262 high, which makes the body 262 - 14 - 78 = 170 high and 900 - 28 = 872 wide; the
        // offsets below count on these sizes.
        body.Rect.Stretch(14, 14, 14, 78);
        body.RaycastTarget = false;

        var header = Ui.Panel(frame.SceneObject, "Header", new Vector2(0, 64), PanelKind.Header);
        header.Rect.Anchor(new Vector2(0, 1), new Vector2(0.5f, 1));
        header.Rect.AnchorMax = new Vector2(1, 1);
        // With the anchors spread over the frame's width, -28 makes the strip 28 narrower than the
        // frame, 14 on each side, in line with the body.
        header.Rect.SizeDelta = new Vector2(-28, 64);
        header.Rect.AnchoredPosition = new Vector2(0, -10);
        header.RaycastTarget = false;
        // These serve as anchor and as pivot. With left for both, the position gives a part's left
        // edge; with centre as pivot it gives the middle. The lock, 44 wide with its middle at 40,
        // covers 18 to 62, and the level number starts at 74.
        var left = new Vector2(0, 0.5f);
        var right = new Vector2(1, 0.5f);
        var bottom = new Vector2(0.5f, 0);
        var centre = new Vector2(0.5f);
        var headerLock = Icon(header.SceneObject, "Lock", "lock", 44, left, centre, new Vector2(40, 0));
        // The check takes the same spot as the lock, so the two are alternatives and would overlap
        // if both were active.
        var headerCheck = Icon(header.SceneObject, "Check", "check", 46, left, centre, new Vector2(40, 0));
        var number = Text(header.SceneObject, "LevelNumber", new Vector2(420, 56), Style.FontSizes.Body + 4, TextAnchor.Left, null, left, left, new Vector2(74, 0));

        var rewardBack = Ui.Panel(body.SceneObject, "RewardBackground", new Vector2(166), PanelKind.Inset);
        // The square is 166 wide around 100, so it covers 17 to 183. The middle part starts at 210
        // and ends at 510, and the play button's root begins at 872 - 24 - 280 = 568.
        rewardBack.Rect.Anchor(left, centre);
        rewardBack.Rect.AnchoredPosition = new Vector2(100, 0);
        rewardBack.RaycastTarget = false;
        var reward = InventoryItemViewLook.Create<BrewnixOpenGiftRewardItem>(rewardBack.SceneObject, "Reward", 146);

        // The middle: the countdown to the next free play, or the hint of a locked level.
        var countdown = Ui.Rect(body.SceneObject, "TimeUntilFreePlay", new Vector2(300, 120));
        countdown.Anchor(left, left);
        countdown.AnchoredPosition = new Vector2(210, 0);
        Icon(countdown.SceneObject, "Clock", "timer", 56, left, centre, new Vector2(30, 0));
        var freeIn = Text(countdown.SceneObject, "Caption", new Vector2(230, 44), Style.FontSizes.Caption - 2, TextAnchor.Left, Style.Colors.CoffeeLight, left, left,
            new Vector2(70, 24), DailyDishesTerms.NextFreePlay);
        var timerText = Text(countdown.SceneObject, "Timer", new Vector2(230, 50), Style.FontSizes.Body, TextAnchor.Left, null, left, left, new Vector2(70, -20));
        var previous = Text(body.SceneObject, "PlayPreviousToUnlock", new Vector2(300, 120), Style.FontSizes.Caption, TextAnchor.Left, Style.Colors.Muted, left, left,
            new Vector2(210, 0), DailyDishesTerms.PlayPreviousToUnlock);
        // Text turns wrapping off, so it is turned on again here to let the hint run over several
        // lines of its 300 by 120 box.
        previous.WordWrap = true;

        // The right: the play button with its caption beneath, the claim button, or the served stamp.
        var playRoot = Ui.Rect(body.SceneObject, "PlayButtonRoot", new Vector2(280, 170));
        // Play, claim and the stamp share one place: their middles lie 164, 163 and 161 units from
        // the body's right edge. They cover each other, so only one of the three roots should be
        // active at a time.
        playRoot.Anchor(right, right);
        playRoot.AnchoredPosition = new Vector2(-24, 0);
        var play = Ui.Button(playRoot.SceneObject, "PlayButton", "", ButtonKind.Primary, new Vector2(270, 104));
        UIRect.Of(play.SceneObject).Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        // The root is 170 high. The button takes 60 to 164 counted from the bottom and the free
        // caption 8 to 58, so either can grow by only 2 units before they touch.
        UIRect.Of(play.SceneObject).AnchoredPosition = new Vector2(0, -6);
        var playImage = play.SceneObject.GetComponent<Image>()!;
        // This relies on Ui.Button naming its text child Label. The exclamation marks check
        // nothing at run time, so another name would make the build fail here.
        var playLabel = play.SceneObject.Find("Label")!.GetComponent<Label>()!;
        LabelTextTarget.Localize(playLabel, DailyDishesTerms.Play);
        var playLock = Icon(play.SceneObject, "Lock", "lock", 48, left, centre, new Vector2(42, 0));
        var playPip = TaskPip(play.SceneObject, "Pip");
        var freeCaption = Text(playRoot.SceneObject, "FreePlayText", new Vector2(270, 50), Style.FontSizes.Caption, TextAnchor.Center, Green, bottom, bottom,
            new Vector2(0, 8), DailyDishesTerms.FreePlay);

        var priced = Ui.Rect(playRoot.SceneObject, "PricedPlayText", new Vector2(270, 54));
        // The gem caption sits where the free caption does, as its alternative. From the middle,
        // the words cover -125 to 25, the gem 30 to 74, and the price starts at 78 and grows to
        // the right.
        priced.Anchor(bottom, bottom);
        priced.AnchoredPosition = new Vector2(0, 8);
        var early = Text(priced.SceneObject, "Caption", new Vector2(150, 50), Style.FontSizes.Caption - 2, TextAnchor.Right, Style.Colors.CoffeeLight, centre, centre,
            new Vector2(-50, 0), DailyDishesTerms.PlayEarly);
        Icon(priced.SceneObject, "Gem", "gems", 44, centre, centre, new Vector2(52, 0));
        var price = Text(priced.SceneObject, "Price", new Vector2(80, 50), Style.FontSizes.Body, TextAnchor.Left, null, centre, centre, new Vector2(118, 0));

        var claimRoot = Ui.Rect(body.SceneObject, "ClaimButtonRoot", new Vector2(270, 110));
        claimRoot.Anchor(right, right);
        claimRoot.AnchoredPosition = new Vector2(-28, 0);
        var claim = Ui.Button(claimRoot.SceneObject, "ClaimButton", "", ButtonKind.Accent, new Vector2(270, 110));
        // Stretching ties the button to claimRoot, so its size is changed there.
        UIRect.Of(claim.SceneObject).Stretch();
        LabelTextTarget.Localize(claim.SceneObject.Find("Label")!.GetComponent<Label>()!, DailyDishesTerms.Claim);
        var claimPip = TaskPip(claim.SceneObject, "Pip");

        var completed = Ui.Panel(body.SceneObject, "CompletedRoot", new Vector2(250, 100), PanelKind.Pill);
        completed.Rect.Anchor(right, right);
        completed.Rect.AnchoredPosition = new Vector2(-36, 0);
        completed.Color = Style.Colors.Cream;
        completed.OutlineColor = Style.Colors.MintDark;
        completed.OutlineWidth = 5;
        completed.RaycastTarget = false;
        var stampCheck = Icon(completed.SceneObject, "Check", "check", 60, left, centre, new Vector2(48, 0));
        Text(completed.SceneObject, "Text", new Vector2(160, 60), Style.FontSizes.Body, TextAnchor.Center, Green, centre, centre, new Vector2(30, 0), DailyDishesTerms.Served);

        var card = root.SceneObject.AddComponent<DailyDishLevelComponent>(c =>
        {
            c._rewardComponent = reward;
            c._playButtonRoot = playRoot.SceneObject;
            c._completedRoot = completed.SceneObject;
            c._playButton = play;
            c._playButtonImage = playImage;
            c._playButtonSpritePlayable = PlayFace;
            c._playButtonSpriteLocked = PlayFaceLocked;
            c._freePlayTextRoot = freeCaption.SceneObject;
            c._pricedPlayTextRoot = priced.SceneObject;
            c._priceText = price;
            c._claimButtonRoot = claimRoot.SceneObject;
            c._claimButton = claim;
            c._levelFrameImage = frame;
            c._levelFrameSpriteStandard = FrameStandard;
            c._levelFrameSpriteBonus = FrameBonus;
            c._levelFrameBackgroundImage = body;
            c._levelFrameAdditionalRewardsBackgroundImage = rewardBack;
            c._levelHeaderImage = header;
            c._levelNumberText = number;
            c._levelHeaderSpriteStandard = HeaderStandard;
            c._levelHeaderSpriteBonus = HeaderBonus;
            c._levelHeaderSpriteLocked = HeaderLocked;
            c._timeUntilFreePlayRoot = countdown.SceneObject;
            c._playPreviousToUnlockRoot = previous.SceneObject;
            c._freePlayTimerText = timerText;
            // Parts that sit in different places but belong to one state are grouped into arrays.
            // A new lock, pip, check or text has to be added to its array, or the component has no
            // hold on it.
            c._locks = [headerLock.SceneObject, playLock.SceneObject];
            c._notificationPips = [playPip.SceneObject, claimPip.SceneObject];
            c._checkmarks = [headerCheck.SceneObject, stampCheck.SceneObject];
            c._accentColorFields = [timerText, price];
            c._standardColorFields = [freeIn, early];
            c._standardOrLockedFields = [number];
            c._greenOrLockedFields = [playLabel, freeCaption];
        });
        play.OnClick.AddListener(card.Play);
        claim.OnClick.AddListener(card.ClaimReward);
        return card;
    }

    /// <summary>
    /// Play and claim buttons get the same pip as the task rows, so a change to its look there
    /// shows here too.
    /// </summary>
    private static Image TaskPip(SceneObject parent, string name) => Tasks.TaskRowLook.Pip(parent, name, 44, new Vector2(-10, -10));

    /// <summary>A bold one-line label that takes no touches, placed by its anchor, pivot and position; it shows <paramref name="term"/> when given.</summary>
    internal static Label Text(SceneObject parent, string name, Vector2 size, float fontSize, TextAnchor alignment, Color? color, Vector2 anchor, Vector2 pivot,
        Vector2 position, string? term = null)
    {
        var label = Ui.Label(parent, name, "", size, fontSize, alignment, bold: true, color: color);
        label.Rect.Anchor(anchor, pivot);
        label.Rect.AnchoredPosition = position;
        label.WordWrap = false;
        label.RaycastTarget = false;
        // Without a term the label stays empty until other code writes to it, as with the level
        // number, the timer and the price.
        if (term != null) LabelTextTarget.Localize(label, term);
        return label;
    }

    /// <summary>A UI icon of assets/sprites/ui placed by its anchor, pivot and position.</summary>
    internal static Image Icon(SceneObject parent, string name, string icon, float size, Vector2 anchor, Vector2 pivot, Vector2 position)
    {
        // Unlike Text, this leaves RaycastTarget as Ui.Image sets it.
        var image = Ui.Image(parent, name, ShellArt.Icon(icon), new Vector2(size));
        image.Rect.Anchor(anchor, pivot);
        image.Rect.AnchoredPosition = position;
        return image;
    }
}
