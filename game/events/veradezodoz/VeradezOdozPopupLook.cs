/*
 * Creates the scene objects of the pass popup, its level rows and points bar, and the purchase
 * popup, all in code, then hands the finished pieces to the controllers that drive them. Build and
 * BuildActivatePopup each make the visuals first, attach the controller to the root with its
 * fields filled, wire the buttons and leave the content hidden until the controller shows it.
 * VerticalBar and Row are templates that Build passes on; the popup instantiates them again on
 * each set-up, the bar before the rows. Positions are plain numbers that depend on one another, so
 * a changed size usually means moving its neighbours too.
 */
using System.Numerics;
using Brewnix.Events;
using Brewnix.Gifts;
using Brewnix.Utils;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Brewnix.VeradezOdoz;

/// <summary>
/// Builds the pass popup in the warm style: a white card with a golden header, the countdown pill, the
/// next-level badge with the points bar, the two track captions and the scrolling list of level rows (the
/// free reward on a cream card, the paid one on a golden card, the level number on the bar between them),
/// and the buy button. Also the row and bar templates.
/// </summary>
public static class VeradezOdozPopupLook
{
    public static readonly Vector2 CardSize = new(1000, 1720);
    /// <summary>
    /// Shared by the rows and the bar behind them: one level takes RowHeight + ListPadding = 216
    /// units of the list. Sizing a row by any other number would shift the bar's fill away from the
    /// level badges.
    /// </summary>
    public const float RowHeight = 200f;
    public const float ListWidth = 960f;
    /// <summary>
    /// Serves as the gap between rows, as the inset on both sides of a row (960 - 2 * 16 = 928
    /// wide) and as the space above the first row in the bar's offset, so the three change
    /// together.
    /// </summary>
    private const float ListPadding = 16f;
    private const float ViewSize = 136f;
    private static readonly Color PaidCard = Color.FromHex("#FFF0C9");
    private static readonly Color PaidOutline = Color.FromHex("#F4C04E");
    private static readonly Color LockedDim = Color.FromHex("#EADBC6").WithAlpha(0.62f);

    /// <summary>
    /// Runs once per popup object; what depends on the pass state (rows, points, price, list
    /// height, whether the buy button shows) is filled in later by the popup's SetupPopup. The
    /// given info button is only stored, for the popup to open its explanation with.
    /// </summary>
    public static VeradezOdozPopup Build(SceneObject parent, GenericInfoPopupButton? info)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var (root, content) = EventLook.PopupRoot(parent, "VeradezOdozPopup");
        var (card, header, _, close) = EventLook.Card(content, CardSize, new Vector2(0, -40), EventLook.Gold, VeradezOdozTerms.Title);
        var icon = Ui.Image(header.SceneObject, "Icon", EventLook.Art("pass"), new Vector2(110));
        icon.Rect.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        icon.Rect.AnchoredPosition = new Vector2(36, 0);
        // The icon is decoration, so it must not take pointer input from what lies beneath it.
        icon.RaycastTarget = false;
        // Half the card's height, 860: offsets written as top - n count n units down from the
        // card's upper edge, so they follow the edge if CardSize changes. The timer pill, for
        // example, lands at 860 - 205 = 655 above the centre.
        var top = CardSize.Y / 2;

        var (_, timeLeft) = EventLook.TimerPill(card.SceneObject, new Vector2(0, top - 205), 400, Style.Colors.Coffee);

        // The next level's badge and the points toward it.
        var badge = EventLook.Shape(card.SceneObject, "NextLevel", new Vector2(-380, top - 325), new Vector2(124), EventLook.Gold, Style.Radius.Pill);
        badge.OutlineWidth = 6;
        badge.OutlineColor = EventLook.GoldDark;
        var nextLevel = EventLook.Text(badge.SceneObject, "Number", new Vector2(0, 4), new Vector2(100, 80), 60, outline: true);
        EventLook.Text(card.SceneObject, "NextLevelCaption", new Vector2(-380, top - 408), new Vector2(200, 36), 26, Style.Colors.CoffeeLight, VeradezOdozTerms.NextLevel);
        var currentLevel = EventLook.Text(card.SceneObject, "CurrentLevel", new Vector2(-380, top - 408), new Vector2(10, 10), 1);
        currentLevel.SceneObject.SetActive(false);
        var bar = ProgressLoaderLook.Horizontal(card.SceneObject, "Progress", new Vector2(600, 62), EventLook.Gold);
        UIRect.Of(bar.SceneObject).AnchoredPosition = new Vector2(60, top - 325);
        var progress = EventLook.Text(bar.SceneObject, "Points", Vector2.Zero, new Vector2(560, 54), 34, outline: true);

        EventLook.Text(card.SceneObject, "FreeCaption", new Vector2(-245, top - 440), new Vector2(300, 50), 36, Style.Colors.CoffeeLight, VeradezOdozTerms.Free);
        var paidCaption = EventLook.Text(card.SceneObject, "PaidCaption", new Vector2(265, top - 440), new Vector2(300, 50), 36, EventLook.GoldDark, VeradezOdozTerms.Paid);
        EventLook.Picture(paidCaption.SceneObject, "Crown", EventLook.Art("pass_paid"), new Vector2(-150, 4), 52);

        // Created at the paid height, 300 * 3.9 = 1170; SetupPopup then sets the height for the
        // current state and keeps this width.
        var list = Ui.ScrollList(card.SceneObject, "Rewards", new Vector2(ListWidth, VeradezOdozPopup.PaidListHeight), spacing: ListPadding);
        var listRect = UIRect.Of(list.SceneObject);
        listRect.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        // Hung from the card's top, so a height change moves only the lower edge. Paid, the list
        // ends at 475 + 1170 = 1645 of the card's 1720; unpaid, at 475 + 998.4 = 1473.4, which
        // clears the buy button, whose upper edge is at 1543. The paid list covers the button's
        // place, which works because the button is hidden then.
        listRect.AnchoredPosition = new Vector2(0, -475);
        list.GetComponent<Image>()!.Color = Style.Colors.Cream;

        var buy = Ui.Button(card.SceneObject, "ActivateButton", "", ButtonKind.Accent, new Vector2(700, 130));
        UIRect.Of(buy.SceneObject).AnchoredPosition = new Vector2(0, -top + 112);
        var buyLabel = EventLook.ButtonLabel(buy);
        LabelTextTarget.Localize(buyLabel, VeradezOdozTerms.Unlock);
        // The 230 inset keeps the caption off the price pill: the label ends at 350 - 230 = 120
        // from the button's centre, and the pill begins at 235 - 95 = 140.
        buyLabel.Rect.Stretch(30, 8, 230, 8);
        var price = EventLook.Shape(buy.SceneObject, "Price", new Vector2(235, 0), new Vector2(190, 84), Style.Colors.White, Style.Radius.Pill);
        var priceText = EventLook.Text(price.SceneObject, "Text", Vector2.Zero, new Vector2(170, 70), 40, Style.Colors.PinkDark);

        // The controller sits on the root, not on the content it hides and shows, so it stays
        // active while the popup is closed and can still react to the popup manager's events.
        var popup = root.SceneObject.AddComponent<VeradezOdozPopup>(p =>
        {
            p._content = content;
            p._rewardsScrollRectContent = list.Content!.SceneObject;
            // Templates, not instances: SetupRewards clears the list and instantiates both afresh,
            // so changes made to a live row or bar are lost at the next set-up.
            p._progressVerticalPrefab = VerticalBar;
            p._rewardItemPrefab = Row;
            p._timeLeftTxt = timeLeft;
            p._currentLevelTxt = currentLevel;
            p._progressTxt = progress;
            p._progressImage = bar;
            p._nextLevelTxt = nextLevel;
            p._activateBtn = buy.SceneObject;
            p._scrollView = listRect;
            p._scrollRect = list;
            p._genericInfoPopup = info;
            // Adds the price component to the label; the price itself comes when SetupPrice gives
            // that component the product's config.
            p._iapPriceComponent = PassPriceLabel.On(priceText);
        });
        close.OnClick.AddListener(popup.CloseBtnClicked);
        buy.OnClick.AddListener(popup.ActivatePassClicked);
        // IsShowing reads this flag, so the popup counts as closed, and its one-second tick does
        // nothing, until ShowPopup.
        content.SetActive(false);
        return popup;
    }

    /// <summary>
    /// The bar along the rows, from the middle of the first row to the middle of the last; it fills downwards.
    /// It is laid out at its full length for the month's rows (the loader keeps that as 100 %), at the top of
    /// the list, which the rows then fill.
    /// </summary>
    public static Prefab VerticalBar { get; } = new("PassProgress", parent =>
    {
        // Read when the template is built, not when the class loads, so the controller's levels at
        // that time count. With no controller or no levels the count is 1 and the bar has zero
        // length.
        var rows = Math.Max(1, VeradezOdozController.Instance?.PassLevels.Count ?? 1);
        var rect = UIRect.Create("PassProgress", parent);
        rect.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        // One 216-unit step per gap between rows: 11 rows give 10 * 216 = 2160. SetProgress gets a
        // fraction of those same gaps, so level 3 with half the points for the next is 0.35, or
        // 756 units, midway between the badges of rows 3 and 4.
        rect.SizeDelta = new Vector2(34, (rows - 1) * (RowHeight + ListPadding));
        rect.AnchoredPosition = new Vector2(0, -(ListPadding + RowHeight / 2));
        // The bar is a child of the list's content like the rows; without this the layout would
        // give it a slot of its own and push the rows down.
        rect.SceneObject.AddComponent<LayoutElement>(e => e.IgnoreLayout = true);
        ProgressLoaderLook.Vertical(rect, EventLook.Gold);
        return rect.SceneObject;
    });

    /// <summary>One level row.</summary>
    public static Prefab Row { get; } = new("PassLevelRow", parent => BuildRow(parent).SceneObject);

    /// <summary>
    /// Builds every state of a row at once, with pieces overlapping; SetupWithConfig then switches
    /// on the ones that fit the level. Child order matters, because later children draw over
    /// earlier ones.
    /// </summary>
    private static VeradezOdozRewardItemController BuildRow(SceneObject? parent)
    {
        var root = UIRect.Create("PassLevelRow", parent);
        root.SizeDelta = new Vector2(ListWidth - 2 * ListPadding, RowHeight);
        root.SceneObject.AddComponent<LayoutElement>(e =>
        {
            e.PreferredWidth = ListWidth - 2 * ListPadding;
            e.PreferredHeight = RowHeight;
        });
        var obj = root.SceneObject;
        // The cards span 50 to 450 units either side of the centre, which leaves a 100-unit
        // channel for the bar and the 84-wide level badge.
        var freeCard = EventLook.Shape(obj, "FreeCard", new Vector2(-250, 0), new Vector2(400, RowHeight - 16), Style.Colors.White, 36);
        freeCard.OutlineWidth = 4;
        freeCard.OutlineColor = Style.Colors.CreamDark;
        var paidCard = EventLook.Shape(obj, "PaidCard", new Vector2(250, 0), new Vector2(400, RowHeight - 16), PaidCard, 36);
        paidCard.OutlineWidth = 4;
        paidCard.OutlineColor = PaidOutline;

        var freeView = InventoryItemViewLook.Create<BrewnixOpenGiftRewardItem>(obj, "FreeReward", ViewSize);
        UIRect.Of(freeView.SceneObject).AnchoredPosition = new Vector2(-355, 0);
        var freeClaim = EventLook.Button(obj, "FreeClaim", VeradezOdozTerms.Claim, ButtonKind.Primary, new Vector2(-158, 0), new Vector2(170, 96));
        var freeCheck = EventLook.Check(obj, "FreeCheck", new Vector2(-158, 0), 76);

        var paidView = InventoryItemViewLook.Create<BrewnixOpenGiftRewardItem>(obj, "PaidReward", ViewSize);
        UIRect.Of(paidView.SceneObject).AnchoredPosition = new Vector2(145, 0);
        var paidClaim = EventLook.Button(obj, "PaidClaim", VeradezOdozTerms.Claim, ButtonKind.Primary, new Vector2(342, 0), new Vector2(170, 96));
        var paidCheck = EventLook.Check(obj, "PaidCheck", new Vector2(342, 0), 76);
        // Shares its spot with the claim button, the check and the padlock; DrawSide decides which
        // are visible. This one shows on a reached, unclaimed level while the pass is unpaid, and
        // leads to the purchase popup instead of claiming.
        var nonPaid = EventLook.Button(obj, "PaidClaimLocked", VeradezOdozTerms.Claim, ButtonKind.Accent, new Vector2(342, 0), new Vector2(170, 96));
        var nonPaidLabel = EventLook.ButtonLabel(nonPaid);
        // The wider left inset makes room for the small padlock drawn at the button's left.
        nonPaidLabel.Rect.Stretch(52, 8, 12, 8);
        EventLook.Picture(nonPaid.SceneObject, "Lock", EventLook.Art("lock"), new Vector2(-52, 2), 44);
        var lockImage = EventLook.Picture(obj, "PaidLock", EventLook.Art("lock"), new Vector2(342, 0), 64);

        var levelPanel = EventLook.Shape(obj, "LevelPanel", Vector2.Zero, new Vector2(84), EventLook.Gold, Style.Radius.Pill);
        levelPanel.OutlineWidth = 5;
        levelPanel.OutlineColor = Style.Colors.White;
        var levelText = EventLook.Text(levelPanel.SceneObject, "Number", new Vector2(0, 2), new Vector2(70, 60), 40, outline: true);
        // A locked row is dimmed, its number greyed over the golden badge.
        var locked = UIRect.Create("Locked", obj).Stretch();
        // The dims and the grey badge share one parent, so a single SetActive locks or unlocks the
        // row's look. They repeat the positions and sizes of the cards and the level badge and
        // must be changed along with them.
        EventLook.Shape(locked.SceneObject, "FreeDim", new Vector2(-250, 0), new Vector2(400, RowHeight - 16), LockedDim, 36);
        EventLook.Shape(locked.SceneObject, "PaidDim", new Vector2(250, 0), new Vector2(400, RowHeight - 16), LockedDim, 36);
        var lockedBadge = EventLook.Shape(locked.SceneObject, "LevelLocked", Vector2.Zero, new Vector2(84), EventLook.LockedShade, Style.Radius.Pill);
        lockedBadge.OutlineWidth = 5;
        lockedBadge.OutlineColor = Style.Colors.Muted;
        var lockedText = EventLook.Text(lockedBadge.SceneObject, "Number", new Vector2(0, 2), new Vector2(70, 60), 40, Style.Colors.Muted);

        // The lock draws above the dim, so a locked paid reward still shows its padlock.
        lockImage.SceneObject.SetAsLastSibling();

        var row = obj.AddComponent<VeradezOdozRewardItemController>(r =>
        {
            r.freeRewardView = freeView;
            r.freeClaimImage = freeClaim.SceneObject;
            r.freeCheckmarkImage = freeCheck.SceneObject;
            r.paidRewardView = paidView;
            r.paidClaimNonPaidImage = nonPaid.SceneObject;
            r.paidClaimImage = paidClaim.SceneObject;
            r.paidCheckmarkImage = paidCheck.SceneObject;
            r.levelPanel = levelPanel.SceneObject;
            r.levelTxt = levelText;
            r.lockImage = lockImage.SceneObject;
            r.levelBackLocked = locked.SceneObject;
            r.levelLockedTxt = lockedText;
        });
        // The claim handlers check again that the level is reached and the reward unclaimed,
        // counting a claim still in flight, so a second tap during the animation grants nothing
        // more.
        freeClaim.OnClick.AddListener(row.ClaimFreeReward);
        paidClaim.OnClick.AddListener(row.ClaimPaidReward);
        nonPaid.OnClick.AddListener(row.ClickNonPaidReward);
        return row;
    }

    /// <summary>The purchase popup: the pass, its three perks, the time left and the buy button with the price.</summary>
    public static VeradezOdozActivatePopup BuildActivatePopup(SceneObject parent, VeradezOdozConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var (root, content) = EventLook.PopupRoot(parent, "VeradezOdozActivatePopup");
        var (card, _, _, close) = EventLook.Card(content, new Vector2(900, 1160), Vector2.Zero, EventLook.Gold, VeradezOdozTerms.Title);
        var glow = EventLook.Shape(card.SceneObject, "Glow", new Vector2(0, 300), new Vector2(300), EventLook.GoldCream, Style.Radius.Pill);
        EventLook.Picture(glow.SceneObject, "Pass", EventLook.Art("pass"), Vector2.Zero, 230);
        EventLook.Picture(card.SceneObject, "Crown", EventLook.Art("pass_paid"), new Vector2(110, 420), 100);
        // A perk with a value has it put into its translated text; null marks a text without one.
        // The numbers are read from the config here, when the popup is built.
        var perks = new (string Term, string Icon, object? Value)[]
        {
            (VeradezOdozTerms.PerkTrack, "gift", null),
            (VeradezOdozTerms.PerkEnergy, "energy", config.maxEnergy),
            (VeradezOdozTerms.PerkCooldown, "timer", config.generatorsCooldownReduction),
        };
        for (var i = 0; i < perks.Length; i++)
        {
            var row = Ui.Panel(card.SceneObject, "Perk" + i, new Vector2(780, 120), PanelKind.Inset);
            // Steps of 136 for panels 120 high leave 16 between them: centres at 60, -76 and -212.
            // The last ends at -272, above the timer at -345, so a fourth perk would run into the
            // timer and the buy button.
            row.Rect.AnchoredPosition = new Vector2(0, 60 - i * 136);
            EventLook.Picture(row.SceneObject, "Icon", EventLook.Art(perks[i].Icon), new Vector2(-320, 0), 80);
            var text = EventLook.Text(row.SceneObject, "Text", new Vector2(50, 0), new Vector2(620, 100), 34, alignment: TextAnchor.Left);
            text.WordWrap = true;
            if (perks[i].Value is { } value) Brewnix.Shell.ShellArt.Localize(text, perks[i].Term, value);
            else LabelTextTarget.Localize(text, perks[i].Term);
        }
        var (_, timeLeft) = EventLook.TimerPill(card.SceneObject, new Vector2(0, -345), 420, Style.Colors.Coffee);
        var buy = Ui.Button(card.SceneObject, "BuyButton", "", ButtonKind.Accent, new Vector2(520, 130));
        UIRect.Of(buy.SceneObject).AnchoredPosition = new Vector2(0, -475);
        // The button is made with an empty caption because its own label carries the price, unlike
        // the pass popup, where the price has a separate pill.
        var priceText = EventLook.ButtonLabel(buy);

        var popup = root.SceneObject.AddComponent<VeradezOdozActivatePopup>(p =>
        {
            p._content = content;
            p._timeLeftTxt = timeLeft;
            p._iapPriceComponent = PassPriceLabel.On(priceText);
        });
        close.OnClick.AddListener(popup.CloseBtnClicked);
        buy.OnClick.AddListener(popup.ActivatePassClicked);
        content.SetActive(false);
        return popup;
    }
}
