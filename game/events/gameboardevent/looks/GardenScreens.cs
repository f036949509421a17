/*
 * Builds the garden event's interface in code: each method creates a tree of scene objects, and
 * most then add a controller and hand it references to the parts it drives. The bar and the three
 * popups are built at once on the given canvas, while the track's list rows, its progress bar and
 * the points tooltip are wrapped as prefabs that build a copy when instantiated. Within a method
 * the order matters: children come first, then the controller that refers to them, then the click
 * listeners that call the controller. Levels, rewards and times are not worked out here; their
 * labels start empty or with a starting text and are passed to the controllers.
 */
using System.Numerics;
using Brewnix.Gameboard;
using Brewnix.Shell;
using Brewnix.Shop;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Brewnix.GameboardEvent;

/// <summary>
/// The garden's screens in the game's look: the board's bottom bar (home, shop, the track button with the time
/// left, the event offer and the storage bag), the track popup with its rows, the points tooltip, the level-up popup
/// and the info popup of the main board.
/// </summary>
public static class GardenScreens
{
    /// <summary>
    /// Localisation keys, passed to LabelTextTarget.Localize on labels that were created without
    /// text. Renaming one here without renaming its entry in the texts breaks the link between
    /// them.
    /// </summary>
    public const string TrackTitleTerm = "Garden/Track/Title";
    public const string TrackClaimTerm = "Garden/Track/Claim";
    public const string TrackStartTerm = "Garden/Track/Start";
    public const string TrackGrandPrizeTerm = "Garden/Track/GrandPrize";
    public const string TrackButtonTerm = "Garden/Track/Button";
    public const string LevelUpTitleTerm = "Garden/LevelUp/Title";
    public const string LevelUpBodyTerm = "Garden/LevelUp/Body";
    public const string LevelUpClaimTerm = "Garden/LevelUp/Claim";
    public const string InfoTitleTerm = "Garden/Info/Title";
    public const string InfoBodyTerm = "Garden/Info/Body";
    public const string InfoPlayTerm = "Garden/Info/Play";

    /// <summary>
    /// The width has to fit the track's list: 880 less 24 of padding on the left and right leaves
    /// 832, so a row of 820 goes in without being cut.
    /// </summary>
    public const float RowWidth = 820f;
    public const float RowHeight = 190f;
    public const float RowSpacing = 22f;
    /// <summary>
    /// Three icons of 120 with the default spacing of 18 take 396 of the 420 wide reward row. A
    /// fourth would need 534 and run over, because the row does not shrink its children.
    /// </summary>
    public const float RewardSize = 120f;

    /// <summary>What the bar holds.</summary>
    public sealed record Bar(GardenGE_EventRewardsTrackButtonController TrackButton, GardenEventTimeLeft TimeLeft, SceneObject StorageSlot,
        GameboardEventPOButtonController OfferButton);

    // ---- the bottom bar ----

    /// <summary>The garden board's bar along the bottom of <paramref name="canvas"/>.</summary>
    public static Bar BuildBar(SceneObject canvas)
    {
        var root = UIRect.Create("GardenBar", canvas);
        root.AnchorMin = Vector2.Zero;
        root.AnchorMax = new Vector2(1, 0);
        root.Pivot = new Vector2(0.5f, 0);
        // The anchors already span the canvas width, so a width of 0 here means exactly as wide as
        // the canvas; only the height is a real size.
        root.SizeDelta = new Vector2(0, BoardScreenLayout.BottomBarHeight);
        // Negative insets make the coloured band larger than the bar's root, so its outline and
        // rounded corners at the sides lie 40 outside the canvas edges. The buttons hang on the
        // root, not on the band, and are unaffected.
        var band = UIRect.Create("Band", root.SceneObject).Stretch(-40, -60, -40, 0);
        var bandImage = band.SceneObject.AddComponent<Image>();
        bandImage.Color = GardenLooks.Mint;
        bandImage.CornerRadius = Style.Radius.Large + 10;
        bandImage.OutlineWidth = 6;
        bandImage.OutlineColor = GardenLooks.Leaf;
        bandImage.ShadowColor = Style.Colors.Shadow;
        bandImage.ShadowSoftness = 18;
        bandImage.ShadowOffset = new Vector2(0, 6);

        var home = Ui.IconButton(root.SceneObject, "HomeButton", GardenLooks.UiIcon("board"), ButtonKind.Secondary, 120);
        Place(home.SceneObject, new Vector2(100, 104));
        home.OnClick.AddListener(() =>
        {
            BottomBarScenes.PlayPressSound();
            BottomBarScenes.LoadOnGameController(BottomBarScenes.MainScene);
        });
        var shop = Ui.IconButton(root.SceneObject, "ShopButton", GardenLooks.UiIcon("shop"), ButtonKind.Secondary, 120);
        Place(shop.SceneObject, new Vector2(250, 104));
        shop.OnClick.AddListener(() =>
        {
            BottomBarScenes.PlayPressSound();
            // Does nothing when either the shop popup or the popup manager has no instance,
            // although the press sound has been played by then. A popup already in the queue is
            // not added a second time.
            if (ShopControllerScript.Instance is { } popup) PopupManagerController.Instance?.ShowPopupIfNotEnqueued(popup, true);
        });

        var track = TrackButton(root.SceneObject);
        // The countdown hangs from the orders line's lower edge, at the right, above the board.
        var time = GardenLooks.TimeChip(canvas, "GardenTimeLeft", new Vector2(300, 64));
        // TimeChip returns the inner label, so the chip itself, which is what must be moved, is
        // the label's parent.
        var chip = UIRect.Of(time.SceneObject.Parent!);
        chip.Anchor(new Vector2(1f, 1f), new Vector2(0.5f));
        // Measured from the canvas's top right corner, since the chip is a child of the canvas and
        // not of the bar. With a width of 300 its right edge ends 40 inside the canvas.
        chip.AnchoredPosition = new Vector2(-190, -586);
        // The component sits on the chip and is given the label to write the remaining time into;
        // the chip has no text until then.
        var timeLeft = time.SceneObject.Parent!.AddComponent<GardenEventTimeLeft>(t => t._text = time);

        var offer = OfferButton(root.SceneObject);
        // This button is placed from the left edge and the storage slot from the right. The offer
        // reaches to 855 and the slot begins 185 before the right edge, so the two stay apart on
        // canvases at least 1040 wide. Check both when moving either.
        Place(offer.SceneObject, new Vector2(780, 104));

        // An empty holder of 150 by 150: it gets no picture or button here and is handed out
        // through Bar for the storage bag to be put in.
        var storage = UIRect.Create("StorageSlot", root.SceneObject);
        storage.Anchor(new Vector2(1, 0), new Vector2(0.5f));
        storage.SizeDelta = new Vector2(150);
        storage.AnchoredPosition = new Vector2(-110, 104);
        return new Bar(track, timeLeft, storage.SceneObject, offer);
    }

    /// <summary>
    /// Pins an object's centre at a distance from its parent's bottom left corner, overriding
    /// earlier anchors and pivot. For example, the 120 wide home button at x 100 covers 40 to 160.
    /// </summary>
    private static void Place(SceneObject o, Vector2 centreFromBottomLeft)
    {
        var rect = UIRect.Of(o);
        rect.Anchor(Vector2.Zero, new Vector2(0.5f));
        rect.AnchoredPosition = centreFromBottomLeft;
    }

    // A round blossom medal with the level in progress, a pip and a locked look.
    private static GardenGE_EventRewardsTrackButtonController TrackButton(SceneObject bar)
    {
        var slot = UIRect.Create("TrackButton", bar);
        slot.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f));
        slot.SizeDelta = new Vector2(200, 190);
        slot.AnchoredPosition = new Vector2(0, 100);
        // An invisible image that serves as the touch area. It is needed because the medal, icon,
        // badge and labels drawn above it have touches switched off.
        var hit = slot.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var button = slot.SceneObject.AddComponent<Button>();
        button.PressedScale = 0.92f;

        // The visuals hang under their own root, which has the press-scaled button as its parent
        // and is also passed to the controller. The controller sits on the slot outside it, so
        // switching ButtonRoot off would not deactivate the controller's own object.
        var buttonRoot = UIRect.Create("ButtonRoot", slot.SceneObject).Stretch();
        // The radius of 85 is half of 170, which turns the square panel into a circle; change both
        // together.
        var medal = GardenLooks.Panel(buttonRoot.SceneObject, "Medal", new Vector2(170), GardenLooks.Petal, 85, GardenLooks.BlossomDark, 7);
        medal.ShadowColor = Style.Colors.Shadow;
        medal.ShadowSoftness = 12;
        medal.ShadowOffset = new Vector2(0, -6);
        // UnlockedRoot and LockedRoot are two alternative faces over the same medal. The medal and
        // the pip belong to neither, so switching between the faces leaves them as they are.
        var unlocked = UIRect.Create("UnlockedRoot", buttonRoot.SceneObject).Stretch();
        var icon = Ui.Image(unlocked.SceneObject, "Icon", GardenLooks.Picture("track"), new Vector2(150));
        icon.RaycastTarget = false;
        var badge = GardenLooks.Panel(unlocked.SceneObject, "LevelBadge", new Vector2(84, 64), GardenLooks.Leaf, 32, Style.Colors.TextOnDark, 5);
        badge.Rect.AnchoredPosition = new Vector2(66, 50);
        var level = GardenLooks.Text(badge.SceneObject, "Level", "1", new Vector2(80, 60), 42, Style.Colors.TextOnDark);
        var caption = GardenLooks.Term(unlocked.SceneObject, "Caption", TrackButtonTerm, new Vector2(200, 40), 30, GardenLooks.LeafDark);
        caption.Rect.AnchoredPosition = new Vector2(0, -86);
        var locked = UIRect.Create("LockedRoot", buttonRoot.SceneObject).Stretch();
        var lockIcon = Ui.Image(locked.SceneObject, "Lock", GardenLooks.UiIcon("lock"), new Vector2(90));
        lockIcon.RaycastTarget = false;
        var lockedText = GardenLooks.Text(locked.SceneObject, "LockedText", "", new Vector2(200, 40), 28, Style.Colors.Coffee);
        lockedText.Rect.AnchoredPosition = new Vector2(0, -86);
        // The button starts with the unlocked face showing, before the controller has had a say.
        locked.SceneObject.SetActive(false);
        var pip = ShellArt.Pip(buttonRoot.SceneObject, "Pip", 46);
        UIRect.Of(pip.SceneObject).AnchoredPosition = new Vector2(-62, 62);

        var controller = slot.SceneObject.AddComponent<GardenGE_EventRewardsTrackButtonController>(c =>
        {
            c._levelTxt = level;
            c._buttonRoot = buttonRoot.SceneObject;
            c._unlockedRoot = unlocked.SceneObject;
            c._lockedRoot = locked.SceneObject;
            c._lockedText = lockedText;
            c._notificationPip = pip;
        });
        // Added last because the handler is a method of the controller, which has to exist first.
        button.OnClick.AddListener(controller.OnButtonPressed);
        return controller;
    }

    /// <summary>
    /// The controller sits on the outer root and is given the inner Visible object as its btnImage.
    /// Visible starts inactive, so the button is hidden until it is switched on, while the
    /// controller's own object stays active meanwhile.
    /// </summary>
    private static GameboardEventPOButtonController OfferButton(SceneObject bar)
    {
        var root = UIRect.Create("GardenOfferButton", bar);
        root.SizeDelta = new Vector2(150);
        var visible = UIRect.Create("Visible", root.SceneObject).Stretch();
        var face = GardenLooks.Panel(visible.SceneObject, "Face", new Vector2(130), GardenLooks.Blossom, 36, GardenLooks.BlossomDark, 6);
        // Panel has just switched touches off; the face is the button's touch area and target
        // graphic, so they must be on again or it could not be pressed.
        face.RaycastTarget = true;
        var button = face.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        // Falls back to the garden's grand prize picture when the offer's own art can't be loaded;
        // if that is missing too, the image gets null.
        var icon = Ui.Image(face.SceneObject, "Icon", Sprites.TryLoad("sprites/shop/offer_garden.png", out var art) ? art : GardenLooks.Picture("grand_prize"), new Vector2(116));
        icon.RaycastTarget = false;
        var time = GardenLooks.Text(visible.SceneObject, "Time", "", new Vector2(170, 40), 28, Style.Colors.TextOnDark);
        time.OutlineColor = GardenLooks.LeafDark;
        time.OutlineWidth = 0.5f;
        time.Rect.AnchoredPosition = new Vector2(0, -70);
        var controller = root.SceneObject.AddComponent<GameboardEventPOButtonController>(c =>
        {
            c.btnImage = visible.SceneObject;
            c.timeToEnd = time;
        });
        button.OnClick.AddListener(controller.PersonalOfferButtonClick);
        visible.SceneObject.SetActive(false);
        return controller;
    }

    // ---- the track popup ----

    /// <summary>The garden's track popup on <paramref name="canvas"/>, with its row and start-row templates and its bar.</summary>
    public static GardenGE_EventRewardTrackPopup TrackPopup(SceneObject canvas)
    {
        // From the card's top edge the parts stack as header down to 65, time chip 88 to 152,
        // grand prize 170 to 360, and the list from 410 to 1520. Changing the card's height moves
        // the list against the others, because it is anchored to the bottom.
        var (root, content, card) = GardenLooks.PopupShell(canvas, "GardenTrackPopup", new Vector2(960, 1560), new Vector2(0, -40));
        var close = GardenLooks.Header(card, TrackTitleTerm, out _);
        var time = GardenLooks.TimeChip(card.SceneObject, "TimeLeft", new Vector2(320, 64));
        var chip = UIRect.Of(time.SceneObject.Parent!);
        chip.Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f));
        chip.AnchoredPosition = new Vector2(0, -120);

        // The grand prize row is a child of the card and not of the list, so it stays in view
        // while the level rows scroll. It is built at once, unlike the rows, which come from a
        // prefab.
        var grand = Row(card.SceneObject, grandPrize: true);
        var grandRect = UIRect.Of(grand.SceneObject);
        grandRect.Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        grandRect.AnchoredPosition = new Vector2(0, -170);

        var list = Ui.ScrollList(card.SceneObject, "Rows", new Vector2(880, 1110), vertical: true, spacing: RowSpacing);
        var listRect = UIRect.Of(list.SceneObject);
        listRect.Anchor(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        listRect.AnchoredPosition = new Vector2(0, 40);
        // The tint is applied only if the list came with a background image; otherwise the rows
        // lie directly on the card.
        if (list.SceneObject.GetComponent<Image>() is { } back)
        {
            back.Color = GardenLooks.Petal.WithAlpha(0.55f);
            back.OutlineWidth = 0;
        }
        var rowsContent = list.Content!.SceneObject;
        if (rowsContent.GetComponent<VerticalLayout>() is { } layout) layout.Padding = new Padding(24, 24, 30, 30);

        var popup = root.SceneObject.AddComponent<GardenGE_EventRewardTrackPopup>(p =>
        {
            p._content = content;
            p._rewardsScrollRectContent = rowsContent;
            // The popup receives templates for the bar and both kinds of row, and no finished
            // rows, so the list holds none when this method returns. The level rows come from the
            // same Row method as the grand prize, so a change there affects both.
            p._progressSlider = ProgressBarTemplate();
            p._grandPrizeItem = grand;
            p._rewardItemPrefab = new Prefab("TrackRow", parent => Row(parent!, grandPrize: false).SceneObject);
            p._rewardItemStartPrefab = new Prefab("TrackStartRow", parent => StartRow(parent!));
            p._timeLeftTxt = time;
            p._scrollView = list;
        });
        close.OnClick.AddListener(popup.CloseBtnClicked);
        return popup;
    }

    // The bar along the rows' level badges, from the bottom (the start row) up; it ignores the column's layout.
    private static Prefab ProgressBarTemplate() => new("TrackProgress", parent =>
    {
        // The 100 is just a starting height: the vertical stretch set below replaces it, and the
        // bar then grows with the column as rows are added.
        var bar = Ui.ProgressBar(parent!, "TrackProgress", new Vector2(34, 100), GardenLooks.Leaf);
        bar.Direction = BarDirection.BottomToTop;
        var rect = UIRect.Of(bar.SceneObject);
        rect.AnchorMin = new Vector2(0, 0);
        rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        // With the anchors at the column's bottom and top, a height of -60 means 60 less than the
        // column, so the bar stops 30 short at each end.
        rect.SizeDelta = new Vector2(34, -60);
        // 24 is the column's left padding and 70 the centre of the level badge within a row, which
        // puts the bar's middle on the badges' line at 94. It must follow if either of them
        // changes.
        rect.AnchoredPosition = new Vector2(24 + 70, 0);
        // Without this the column's layout would treat the bar as one more row and stack it among
        // them.
        bar.SceneObject.AddComponent<LayoutElement>(e => e.IgnoreLayout = true);
        // As the first child the bar is drawn before the rows, so their level badges cover it.
        bar.SceneObject.SetSiblingIndex(0);
        return bar.SceneObject;
    });

    // The start row at the bottom: a sprout on the first step, no rewards.
    private static SceneObject StartRow(SceneObject parent)
    {
        var row = Ui.Rect(parent, "TrackStartRow", new Vector2(RowWidth, 130));
        // The list's column arranges its children by their preferred size, so the row states it
        // here; at 130 it is lower than the level rows' 190.
        row.SceneObject.AddComponent<LayoutElement>(e =>
        {
            e.PreferredWidth = RowWidth;
            e.PreferredHeight = 130;
        });
        var badge = GardenLooks.Panel(row.SceneObject, "Badge", new Vector2(120), GardenLooks.Leaf, 60, Style.Colors.TextOnDark, 6);
        badge.Rect.Anchor(new Vector2(0f, 0.5f));
        badge.Rect.AnchoredPosition = new Vector2(70, 0);
        // This number is fixed text. The label is not passed to the row's controller, so nothing
        // rewrites it through that reference.
        GardenLooks.Text(badge.SceneObject, "Level", "1", new Vector2(110, 100), 54, Style.Colors.TextOnDark);
        var label = GardenLooks.Term(row.SceneObject, "Start", TrackStartTerm, new Vector2(500, 80), 44, GardenLooks.LeafDark);
        label.Rect.AnchoredPosition = new Vector2(60, 0);
        var sprout = Ui.Image(row.SceneObject, "Sprout", GardenLooks.Picture("tu_tulip_1"), new Vector2(100));
        sprout.Rect.Anchor(new Vector2(1f, 0.5f));
        sprout.Rect.AnchoredPosition = new Vector2(-90, 0);
        sprout.RaycastTarget = false;
        // Has the same controller type as the level rows, but none of its fields is assigned here
        // and no click is wired. Code that walks over the rows' controllers has to allow for this
        // one having no claim button, rewards or level labels.
        return row.SceneObject.AddComponent<EventRewardTrackRewardItemController>().SceneObject;
    }

    /// <summary>One level row: the level badge (a tap shows the points), the rewards, and the claim button or the claimed mark.</summary>
    private static EventRewardTrackRewardItemController Row(SceneObject parent, bool grandPrize)
    {
        var row = Ui.Rect(parent, grandPrize ? "GrandPrize" : "TrackRow", new Vector2(RowWidth, RowHeight));
        row.SceneObject.AddComponent<LayoutElement>(e =>
        {
            e.PreferredWidth = RowWidth;
            e.PreferredHeight = RowHeight;
        });
        // The back panel leaves room for the badge on its left. Measured from the row's left edge,
        // it covers 135 to 805 while the badge covers 10 to 130, leaving a gap of 5.
        var back = GardenLooks.Panel(row.SceneObject, "Back", new Vector2(RowWidth - 150, RowHeight - 20),
            grandPrize ? Style.Colors.Gold.WithAlpha(0.35f) : Color.White, 36, grandPrize ? Style.Colors.Gold : GardenLooks.Mint, 5);
        back.Rect.AnchoredPosition = new Vector2(60, 0);
        back.ShadowColor = Style.Colors.Shadow;
        back.ShadowSoftness = 8;
        back.ShadowOffset = new Vector2(0, -4);

        var levelButton = UIRect.Create("LevelButton", row.SceneObject);
        levelButton.Anchor(new Vector2(0f, 0.5f));
        levelButton.SizeDelta = new Vector2(130);
        levelButton.AnchoredPosition = new Vector2(70, 0);
        // A clear image catches the tap for the whole badge, since the panels and labels inside it
        // let touches through.
        var levelHit = levelButton.SceneObject.AddComponent<Image>();
        levelHit.Color = Color.Clear;
        var levelTap = levelButton.SceneObject.AddComponent<Button>();
        var levelPanel = GardenLooks.Panel(levelButton.SceneObject, "LevelPanel", new Vector2(120), grandPrize ? Style.Colors.Gold : GardenLooks.Leaf, 60,
            Style.Colors.TextOnDark, 6);
        var levelText = GardenLooks.Text(levelPanel.SceneObject, "Level", "", new Vector2(110, 100), 54, Style.Colors.TextOnDark);
        // Lies exactly over the open badge and is added after it, so it covers it while both are
        // active. Each has a level label of its own, and the controller is given both badges and
        // both labels to choose between.
        var lockedBack = GardenLooks.Panel(levelButton.SceneObject, "LevelBackLocked", new Vector2(120), GardenLooks.Locked, 60, Style.Colors.TextOnDark, 6);
        var lockedText = GardenLooks.Text(lockedBack.SceneObject, "Level", "", new Vector2(110, 100), 50, Style.Colors.CoffeeLight);

        var tooltip = GardenLooks.Panel(levelButton.SceneObject, "PointsTooltip", new Vector2(200, 76), GardenLooks.LeafDark, 30);
        tooltip.Rect.AnchoredPosition = new Vector2(120, 70);
        var blossom = Ui.Image(tooltip.SceneObject, "Blossom", GardenLooks.Picture("currency_single"), new Vector2(60));
        blossom.Rect.Anchor(new Vector2(0f, 0.5f));
        blossom.Rect.AnchoredPosition = new Vector2(38, 0);
        blossom.RaycastTarget = false;
        var progress = GardenLooks.Text(tooltip.SceneObject, "Progress", "", new Vector2(130, 60), 36, Style.Colors.TextOnDark);
        progress.Rect.AnchoredPosition = new Vector2(28, 0);
        // Hidden by a scale of zero and not by deactivating it, so the tooltip stays an active
        // object that appears as soon as it is scaled up.
        tooltip.Transform.LocalScale = Vector2.Zero;

        var rewards = GardenLooks.RewardRow(row.SceneObject, "Rewards", new Vector2(420, RewardSize + 10));
        // In an ordinary row three icons span from 202 to 598 of the row's width, just clear of
        // the claim button, which begins at 600. A larger reward size or spacing would run under
        // the button.
        UIRect.Of(rewards).AnchoredPosition = new Vector2(grandPrize ? 20 : -10, 0);
        if (grandPrize)
        {
            var label = GardenLooks.Term(row.SceneObject, "GrandPrizeLabel", TrackGrandPrizeTerm, new Vector2(300, 40), 30, Style.Colors.Coffee);
            label.Rect.AnchoredPosition = new Vector2(20, 70);
            // Lowered by 14 to make room for the label. The icons then reach up to 46 above the
            // row's middle, and the label begins at 50.
            UIRect.Of(rewards).AnchoredPosition = new Vector2(20, -14);
        }

        // The claim button, the claimed panel, the check and the lock share one spot, centred 120
        // from the right edge. They are left active here; the controller receives each of them so
        // that it can show the ones that fit the level's state.
        var claim = Ui.Button(row.SceneObject, "ClaimButton", "", ButtonKind.Primary, new Vector2(200, 100));
        var claimRect = UIRect.Of(claim.SceneObject);
        claimRect.Anchor(new Vector2(1f, 0.5f));
        claimRect.AnchoredPosition = new Vector2(-120, 0);
        // The button is created with an empty caption and its label is looked up by the child name
        // Label. If no such child is found, the term is not attached and the caption stays empty.
        if (claim.SceneObject.Find("Label")?.GetComponent<Label>() is { } claimLabel) LabelTextTarget.Localize(claimLabel, TrackClaimTerm);
        var claimed = GardenLooks.Panel(row.SceneObject, "Claimed", new Vector2(200, 100), GardenLooks.Mint.WithAlpha(0.6f), 30);
        UIRect.Of(claimed.SceneObject).Anchor(new Vector2(1f, 0.5f));
        UIRect.Of(claimed.SceneObject).AnchoredPosition = new Vector2(-120, 0);
        var check = Ui.Image(row.SceneObject, "Check", GardenLooks.UiIcon("check"), new Vector2(80));
        check.Rect.Anchor(new Vector2(1f, 0.5f));
        check.Rect.AnchoredPosition = new Vector2(-120, 0);
        check.RaycastTarget = false;
        var lockIcon = Ui.Image(row.SceneObject, "Lock", GardenLooks.UiIcon("lock"), new Vector2(70));
        lockIcon.Rect.Anchor(new Vector2(1f, 0.5f));
        lockIcon.Rect.AnchoredPosition = new Vector2(-120, 0);
        lockIcon.RaycastTarget = false;

        var item = row.SceneObject.AddComponent<EventRewardTrackRewardItemController>(c =>
        {
            // The rewards are not created here: the controller gets the icon template and the
            // holder, and the holder's layout lines up whatever is put in it.
            c.rewardPrefab = GardenLooks.RewardIcon(RewardSize);
            c.freeClaimImage = claim.SceneObject;
            c.freeCheckmarkImage = check.SceneObject;
            c.claimedBtnImage = claimed.SceneObject;
            c.freeRewardsHolder = rewards;
            c.levelPanel = levelPanel.SceneObject;
            c.levelTxt = levelText;
            c.lockImage = lockIcon.SceneObject;
            c.levelBackLocked = lockedBack.SceneObject;
            c.levelLockedTxt = lockedText;
            c.tooltipObj = tooltip.SceneObject;
            c.progressTxt = progress;
        });
        // Both handlers are methods of the row's own controller, so each row claims its own reward
        // and opens its own tooltip.
        claim.OnClick.AddListener(item.ClaimFreeReward);
        levelTap.OnClick.AddListener(item.RewardLevelButtonClicked);
        return item;
    }

    // ---- the points tooltip ----

    /// <summary>The points tooltip above the track button: the blossom, the count and a bar.</summary>
    public static Prefab TrackTooltipTemplate() => new("GardenTrackTooltip", parent =>
    {
        var root = UIRect.Create("GardenTrackTooltip", parent);
        // The root has no size and acts as a point to place; the card hangs on it and is moved by
        // the offset given to the controller.
        root.SizeDelta = Vector2.Zero;
        // Its own canvas with overridden sorting lifts the tooltip out of its parent's drawing
        // order, to the same level as the text tooltips.
        var canvas = root.SceneObject.AddComponent<Canvas>(c =>
        {
            c.OverrideSorting = true;
            c.SortingOrder = TextTooltip.SortingOrder;
        });
        var group = root.SceneObject.AddComponent<OpacityGroup>();
        // Starts invisible, and the group lets touches through, so it blocks nothing beneath it
        // whether it is shown or not.
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        var content = UIRect.Create("Content", root.SceneObject);
        // The pivot at the middle of the bottom edge makes the card extend upwards from its point
        // and grow from there when scaled.
        content.Pivot = new Vector2(0.5f, 0f);
        content.SizeDelta = new Vector2(420, 130);
        var card = content.SceneObject.AddComponent<Image>();
        Style.ApplyPanel(card, PanelKind.Card);
        card.CornerRadius = 40;
        card.OutlineWidth = 5;
        card.OutlineColor = GardenLooks.Blossom;
        card.RaycastTarget = false;
        var blossom = Ui.Image(content.SceneObject, "Blossom", GardenLooks.Picture("currency_single"), new Vector2(92));
        blossom.Rect.Anchor(new Vector2(0f, 0.5f));
        blossom.Rect.AnchoredPosition = new Vector2(62, 0);
        blossom.RaycastTarget = false;
        var count = GardenLooks.Text(content.SceneObject, "Count", "", new Vector2(280, 50), 38, GardenLooks.LeafDark);
        count.Rect.AnchoredPosition = new Vector2(46, 26);
        var bar = Ui.ProgressBar(content.SceneObject, "Bar", new Vector2(280, 36), GardenLooks.Leaf);
        // Shifted right by 46 to clear the blossom. In the 420 wide card the blossom covers 16 to
        // 108 from the left, and the bar 116 to 396.
        UIRect.Of(bar.SceneObject).AnchoredPosition = new Vector2(46, -28);
        // May be null if the bar has no fill rectangle or that has no image; the tooltip then gets
        // no progress image.
        var fill = bar.FillRect?.SceneObject.GetComponent<Image>();
        root.SceneObject.AddComponent<EventRewardTrackTooltip>(t =>
        {
            t._canvas = canvas;
            t._tooltipContent = content;
            t._offset = new Vector2(0, 110);
            t._countText = count;
            t._progressSlider = bar;
            t._progressImage = fill;
        });
        return root.SceneObject;
    });

    // ---- the level-up popup ----

    public static GardenGE_EventRewardLevelUpPopupController LevelUpPopup(SceneObject canvas)
    {
        var root = UIRect.Create("GardenLevelUpPopup", canvas).Stretch();
        // The shared frame supplies the content, card, title, body and button. What follows
        // replaces parts of its look and layout, so it has to come after Build.
        var frame = PopupFrame.Build(root.SceneObject, new Vector2(860, 1140), LevelUpClaimTerm, GardenLooks.Leaf, accentButton: true);
        LabelTextTarget.Localize(frame.Title, LevelUpTitleTerm);
        LabelTextTarget.Localize(frame.Body, LevelUpBodyTerm);
        frame.Button.SceneObject.Name = "ClaimButton";
        frame.Card.Color = GardenLooks.Cream;
        var card = frame.Card.SceneObject;
        // The radius of 170 is half the size, giving a circle. The medal, badge and petals are its
        // children, so moving the halo moves the whole group.
        var halo = GardenLooks.Panel(card, "Halo", new Vector2(340), GardenLooks.Blossom.WithAlpha(0.3f), 170);
        halo.Rect.Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f));
        halo.Rect.AnchoredPosition = new Vector2(0, -350);
        var medal = Ui.Image(halo.SceneObject, "Medal", GardenLooks.Picture("track"), new Vector2(300));
        medal.RaycastTarget = false;
        var badge = GardenLooks.Panel(halo.SceneObject, "LevelBadge", new Vector2(150, 110), GardenLooks.Leaf, 50, Style.Colors.TextOnDark, 7);
        badge.Rect.AnchoredPosition = new Vector2(110, -110);
        var level = GardenLooks.Text(badge.SceneObject, "LevelNumber", "", new Vector2(140, 100), 70, Style.Colors.TextOnDark);
        // The burst waits to be played by the popup, which holds it as _explostionParticles. It is
        // centred on the halo and is added after the medal and badge.
        var petals = GardenLooks.Petals(halo.SceneObject, "Petals", Vector2.Zero);
        // The frame's body text is moved to suit the halo, which ends 520 below the card's top; at
        // 90 high and centred at 580 the text covers 535 to 625.
        frame.Body.Rect.Anchor(new Vector2(0.5f, 1f));
        frame.Body.Rect.SizeDelta = new Vector2(760, 90);
        frame.Body.Rect.AnchoredPosition = new Vector2(0, -580);
        var rewards = GardenLooks.RewardRow(card, "Rewards", new Vector2(760, 200), 30);
        UIRect.Of(rewards).Anchor(new Vector2(0.5f, 0f));
        // Placed from the card's bottom edge and tied to the shared button height, so the rewards
        // keep their distance if that height changes. The row is 200 high, so its lower edge lies
        // 70 above the button height.
        UIRect.Of(rewards).AnchoredPosition = new Vector2(0, PopupLook.ButtonHeight + 170);
        var popup = root.SceneObject.AddComponent<GardenGE_EventRewardLevelUpPopupController>(p =>
        {
            p._content = frame.Content;
            p._levelNumTxt = level;
            p._rewardParent = rewards;
            p._rewardPrefab = GardenLooks.RewardIcon(170);
            p._explostionParticles = petals;
        });
        // The button labelled as claim runs the popup's close handler, so claiming and closing
        // take the same path, and no separate close button is wired here.
        frame.Button.OnClick.AddListener(popup.CloseBtnClicked);
        return popup;
    }

    // ---- the info popup of the main board ----

    public static GardenGE_GameboardEventInfoPopupController InfoPopup(SceneObject canvas)
    {
        // Down from the card's top the art covers 150 to 510, the time chip 528 to 592 and the
        // body 615 to 745. The rewards and the play button are placed from the bottom edge, so a
        // lower card would bring the two groups together.
        var (root, content, card) = GardenLooks.PopupShell(canvas, "GardenInfoPopup", new Vector2(900, 1240), new Vector2(0, -20));
        var close = GardenLooks.Header(card, InfoTitleTerm, out _);
        var art = Ui.Image(card.SceneObject, "Art", GardenLooks.Picture("info"), new Vector2(360));
        art.Rect.Anchor(new Vector2(0.5f, 1f));
        art.Rect.AnchoredPosition = new Vector2(0, -330);
        art.RaycastTarget = false;
        var time = GardenLooks.TimeChip(card.SceneObject, "TimeLeft", new Vector2(320, 64));
        UIRect.Of(time.SceneObject.Parent!).Anchor(new Vector2(0.5f, 1f));
        UIRect.Of(time.SceneObject.Parent!).AnchoredPosition = new Vector2(0, -560);
        var body = GardenLooks.Term(card.SceneObject, "Body", InfoBodyTerm, new Vector2(780, 130), 38, Style.Colors.Coffee);
        // Switched back on because the garden's labels are made for one line, and this text is
        // meant to fill a box of 780 by 130.
        body.WordWrap = true;
        body.Rect.Anchor(new Vector2(0.5f, 1f));
        body.Rect.AnchoredPosition = new Vector2(0, -680);
        var rewards = GardenLooks.RewardRow(card.SceneObject, "Rewards", new Vector2(760, 170), 26);
        UIRect.Of(rewards).Anchor(new Vector2(0.5f, 0f));
        UIRect.Of(rewards).AnchoredPosition = new Vector2(0, 300);
        var play = Ui.Button(card.SceneObject, "PlayButton", "", ButtonKind.Primary, new Vector2(420, PopupLook.ButtonHeight));
        UIRect.Of(play.SceneObject).Anchor(new Vector2(0.5f, 0f));
        UIRect.Of(play.SceneObject).AnchoredPosition = new Vector2(0, 110);
        if (play.SceneObject.Find("Label")?.GetComponent<Label>() is { } playLabel) LabelTextTarget.Localize(playLabel, InfoPlayTerm);
        var popup = root.SceneObject.AddComponent<GardenGE_GameboardEventInfoPopupController>(p =>
        {
            p._content = content;
            p._timeLeftTxt = time;
            p._rewardParent = rewards;
            p._rewardPrefab = GardenLooks.RewardIcon(150);
        });
        // The two ways out have separate handlers: the corner button just asks to close, while the
        // play button goes through PlayNowBtnClicked.
        close.OnClick.AddListener(popup.CloseBtnClicked);
        play.OnClick.AddListener(popup.PlayNowBtnClicked);
        return popup;
    }
}
