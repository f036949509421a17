/*
 * Assembles the tasks popup's object tree in code and hands the finished parts to a TasksPopup
 * component on its root. Build lays out the dim, card, header and tabs, then calls
 * TimeLimitedBody, which uses Track for the reward panel, and QuestsBody. Those two return their
 * root and pass the inner nodes back through out parameters, which Build copies into the popup's
 * fields. Click listeners are attached last because they need the popup instance. Vertical
 * positions are fixed numbers that depend on each other, so resizing one block means moving the
 * blocks below it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Brewnix.Tasks;

/// <summary>
/// Builds the tasks popup: a dimmed screen with a tall white card, a mint header with the title and a close
/// button, three tabs with their marks, the time-limited body (countdown, reward track, rows) and the quests
/// body (main quest, side quests with claim-all). The content starts hidden and transparent.
/// </summary>
public static class TasksPopupLook
{
    public static readonly Vector2 CardSize = new(1000, 1660);
    /// <summary>
    /// The extra 40 leaves 20 on either side of a centred row. The reward track and main quest box
    /// use the same width, so they line up with the lists.
    /// </summary>
    private const float ListWidth = TaskRowLook.Width + 40;

    /// <summary>
    /// Throws on a null parent, before anything is created. The returned popup sits on a root that
    /// this method leaves active; only the content below it is switched off.
    /// </summary>
    public static TasksPopup Build(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = UIRect.Create("TasksPopup", parent).Stretch();
        var content = UIRect.Create("Content", root.SceneObject).Stretch();
        // Alpha 0 here and the SetActive(false) at the end are separate switches, so showing the
        // popup takes both activating the content and raising its alpha.
        content.SceneObject.AddComponent<OpacityGroup>().Alpha = 0f;
        // The blocker sits on the content, not the root, so the dim and its input blocking go away
        // whenever the content is inactive.
        content.SceneObject.AddComponent<InputBlocker>().Color = Style.Colors.Dim;

        var card = Ui.Panel(content.SceneObject, "Card", CardSize, PanelKind.Card);
        card.Rect.AnchoredPosition = new Vector2(0, -30);
        PopupLook.ApplyCard(card);
        var header = Ui.Rect(card.SceneObject, "Header", new Vector2(0, 150));
        header.Anchor(new Vector2(0, 1), new Vector2(0.5f, 1));
        // Set after Anchor, which places the header at a single point on the left. Moving only the
        // right anchor to 1 makes the header span the card, which is why its own width is 0.
        header.AnchorMax = new Vector2(1, 1);
        PopupLook.ApplyHeader(header.SceneObject.AddComponent<Image>(), Style.Colors.Mint);
        var icon = Ui.Image(header.SceneObject, "Icon", TaskRowLook.BoardArtIcon("tasks"), new Vector2(104));
        icon.Rect.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        icon.Rect.AnchoredPosition = new Vector2(40, 0);
        var title = Ui.Label(header.SceneObject, "Title", "", new Vector2(600, 120), PopupLook.TitleSize);
        PopupLook.ApplyTitle(title);
        title.RaycastTarget = false;
        LabelTextTarget.Localize(title, TaskTerms.Title);
        var close = BackButtonTarget.Mark(Ui.IconButton(header.SceneObject, "CloseButton", TaskRowLook.BoardArtIcon("close"), ButtonKind.Secondary, 104));
        UIRect.Of(close.SceneObject).Anchor(new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        UIRect.Of(close.SceneObject).AnchoredPosition = new Vector2(-26, 0);

        var tabs = Ui.Rect(card.SceneObject, "Tabs", new Vector2(940, 120));
        tabs.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        tabs.AnchoredPosition = new Vector2(0, -170);
        // Tabs are 300 wide and 315 apart, which leaves gaps of 15. The outer edges fall at 315 +
        // 150 = 465 from the centre, just inside the 940 wide strip.
        var daily = Tab(tabs.SceneObject, "Daily", TaskTerms.DailyTab, -315);
        var weekly = Tab(tabs.SceneObject, "Weekly", TaskTerms.WeeklyTab, 0);
        var quests = Tab(tabs.SceneObject, "Quests", TaskTerms.QuestsTab, 315);

        var body = Ui.Rect(card.SceneObject, "Body", Vector2.Zero);
        // The fourth inset is the top one: the tabs start at 170 and are 120 high, so they end at
        // 290, and 310 leaves a gap of 20.
        body.Stretch(20, 20, 20, 310);
        // Three tabs share two bodies: no separate body is built for daily or weekly tasks.
        var timeLimited = TimeLimitedBody(body.SceneObject, out var timerRoot, out var timerLayout, out var timerText, out var track, out var timeLimitedList);
        var questsBody = QuestsBody(body.SceneObject, out var mainList, out var moreComing, out var sideList, out var questsScroll, out var claimAll);

        // The component goes on the root because the content is deactivated below; on the content
        // it would be switched off along with the visuals.
        var popup = root.SceneObject.AddComponent<TasksPopup>(p =>
        {
            p._taskPrefab = TaskRowLook.Row();
            p._content = content.SceneObject;
            p._timeLimitedRoot = timeLimited;
            p._questsRoot = questsBody;
            p._timerRoot = timerRoot;
            p._timerLayoutGroup = timerLayout;
            p._timerText = timerText;
            p._rewardTrack = track;
            p._timeLimitedScrollRectContent = timeLimitedList.Content!.SceneObject;
            p._timeLimitedScrollRect = timeLimitedList;
            p._mainQuestScrollRectContent = mainList;
            p._mainQuestMoreComingSoon = moreComing;
            p._sideQuestsScrollRectContent = sideList.Content!.SceneObject;
            // This is the same scroll view whose content holds the side quests, as QuestsBody
            // hands it out twice.
            p._questsScrollRect = questsScroll;
            p._sideQuestsClaimAllBtn = claimAll;
            p._dailyBtn = daily.Button.SceneObject;
            p._weeklyBtn = weekly.Button.SceneObject;
            p._questsBtn = quests.Button.SceneObject;
            p._dailyNotificationImage = daily.Mark;
            p._weeklyNotificationImage = weekly.Mark;
            p._questsNotificationImage = quests.Mark;
        });
        close.OnClick.AddListener(popup.CloseBtnClicked);
        daily.Button.OnClick.AddListener(popup.DailyBtnClicked);
        weekly.Button.OnClick.AddListener(popup.WeeklyBtnClicked);
        quests.Button.OnClick.AddListener(popup.QuestsBtnClicked);
        // With this off, the time-limited body is the one left active under the content.
        questsBody.SetActive(false);
        content.SceneObject.SetActive(false);
        return popup;
    }

    /// <summary>
    /// The selected panel is left out because it is never toggled; hiding the button is enough to
    /// reveal it.
    /// </summary>
    private sealed record TabParts(Button Button, SceneObject Mark);

    // The selected look (mint, always there) under a cream button that hides while its tab is on show.
    private static TabParts Tab(SceneObject parent, string name, string term, float x)
    {
        var holder = Ui.Rect(parent, name + "Tab", new Vector2(300, 110));
        holder.AnchoredPosition = new Vector2(x, 0);
        var selected = Ui.Panel(holder.SceneObject, "Selected", Vector2.Zero, PanelKind.Header);
        selected.Rect.Stretch();
        selected.CornerRadius = Style.Radius.Medium;
        selected.OutlineWidth = Style.Outline;
        selected.OutlineColor = Style.Colors.MintDark;
        var selectedText = Ui.Label(selected.SceneObject, "Label", "", Vector2.Zero, Style.FontSizes.Button, bold: true);
        selectedText.Rect.Stretch(10, 6, 10, 6);
        selectedText.RaycastTarget = false;
        LabelTextTarget.Localize(selectedText, term);
        var button = Ui.Button(holder.SceneObject, name + "Button", "", ButtonKind.Secondary, new Vector2(300, 110));
        UIRect.Of(button.SceneObject).Stretch();
        // The button is created with empty text and its child is looked up by the name "Label". If
        // that name changed, the lookup would fail here with a null reference.
        LabelTextTarget.Localize(button.SceneObject.Find("Label")!.GetComponent<Label>()!, term);
        // A child of the holder rather than of the button, so the mark can stay visible while the
        // button is hidden on the selected tab.
        var mark = TaskRowLook.Pip(holder.SceneObject, "Mark", 46, new Vector2(-14, -10));
        mark.SceneObject.SetActive(false);
        return new TabParts(button, mark.SceneObject);
    }

    private static SceneObject TimeLimitedBody(SceneObject parent, out SceneObject timerRoot, out HorizontalLayout timerLayout, out Label timerText,
        out RewardTrackComponent track, out ScrollView list)
    {
        var body = Ui.Rect(parent, "TimeLimited", Vector2.Zero).Stretch();

        var timer = Ui.Panel(body.SceneObject, "Timer", new Vector2(420, 70), PanelKind.Pill);
        timer.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        timer.Rect.AnchoredPosition = new Vector2(0, -4);
        timerLayout = timer.SceneObject.AddComponent<HorizontalLayout>();
        timerLayout.Spacing = 12;
        timerLayout.Padding = new Padding(20, 20, 8, 8);
        timerLayout.ChildAlignment = TextAnchor.Center;
        // Control and expansion are all off, so the children keep their own sizes. They fill the
        // pill exactly: 20 + 48 + 12 + 320 + 20 = 420. A wider clock or text needs a wider pill.
        timerLayout.ChildControlWidth = false;
        timerLayout.ChildControlHeight = false;
        timerLayout.ChildForceExpandWidth = false;
        timerLayout.ChildForceExpandHeight = false;
        Ui.Image(timer.SceneObject, "Clock", TaskRowLook.BoardArtIcon("timer"), new Vector2(48));
        timerText = Ui.Label(timer.SceneObject, "Text", "", new Vector2(320, 56), Style.FontSizes.Caption + 2, bold: true);
        timerText.RaycastTarget = false;
        // A week's countdown ("Ends in 6d 23h 59m 59s") shrinks to stay one line inside the pill.
        timerText.WordWrap = false;
        timerText.ShrinkToFit(18);
        timerRoot = timer.SceneObject;

        track = Track(body.SceneObject);

        list = Ui.ScrollList(body.SceneObject, "List", new Vector2(ListWidth, 0), spacing: 14);
        // The track starts at 90 and is 250 high, so it ends at 340; the list begins 10 below it.
        UIRect.Of(list.SceneObject).Stretch(0, 0, 0, 350);
        return body.SceneObject;
    }

    // A cream panel: the caption, the bar with its "progress/total" text, and the step tiles above it.
    private static RewardTrackComponent Track(SceneObject parent)
    {
        var panel = Ui.Panel(parent, "RewardTrack", new Vector2(ListWidth, 250), PanelKind.Inset);
        panel.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        panel.Rect.AnchoredPosition = new Vector2(0, -90);
        var caption = Ui.Label(panel.SceneObject, "Caption", "", new Vector2(200, 40), 28, TextAnchor.Left, bold: true, color: Style.Colors.CoffeeLight);
        caption.Rect.Anchor(new Vector2(0, 0), new Vector2(0, 0));
        caption.Rect.AnchoredPosition = new Vector2(30, 26);
        caption.RaycastTarget = false;
        LabelTextTarget.Localize(caption, TaskTerms.TrackCaption);

        var bar = Ui.ProgressBar(panel.SceneObject, "Bar", new Vector2(700, 46), Style.Colors.Gold);
        var barRect = UIRect.Of(bar.SceneObject);
        barRect.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        barRect.AnchoredPosition = new Vector2(60, 50);
        var text = Ui.Label(bar.SceneObject, "Text", "", Vector2.Zero, 30, bold: true, color: Style.Colors.Coffee);
        text.Rect.Stretch();
        text.RaycastTarget = false;
        // Zero-sized markers at the two ends of the bar. As children of the bar they follow its
        // position and width, so the track component can read the ends from them instead of
        // repeating the 700.
        var left = Ui.Rect(bar.SceneObject, "LeftBound", Vector2.Zero);
        left.Anchor(new Vector2(0, 0.5f), new Vector2(0.5f));
        var right = Ui.Rect(bar.SceneObject, "RightBound", Vector2.Zero);
        right.Anchor(new Vector2(1, 0.5f), new Vector2(0.5f));
        // Same width and same 60 offset as the bar, so the tiles share its horizontal span. Change
        // both together.
        var steps = Ui.Rect(panel.SceneObject, "Steps", new Vector2(700, TaskRowLook.StepSize));
        steps.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f));
        steps.AnchoredPosition = new Vector2(60, 165);

        return panel.SceneObject.AddComponent<RewardTrackComponent>(t =>
        {
            t._rewardTrackRewardPrefab = TaskRowLook.TrackStep();
            t._progressBar = bar;
            t._progressText = text;
            t._taskRewardRoot = steps.SceneObject;
            t._taskRewardLeftBound = left.Transform;
            t._taskRewardRightBound = right.Transform;
        });
    }

    private static SceneObject QuestsBody(SceneObject parent, out SceneObject mainList, out SceneObject moreComing, out ScrollView sideList,
        out ScrollView questsScroll, out Button claimAll)
    {
        var body = Ui.Rect(parent, "Quests", Vector2.Zero).Stretch();
        var mainCaption = Caption(body.SceneObject, "MainCaption", TaskTerms.MainQuest, -6);

        // Room for one row: the layout's padding of 10 above and below uses up the extra 20.
        var main = Ui.Rect(body.SceneObject, "MainQuest", new Vector2(ListWidth, TaskRowLook.Height + 20));
        main.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        main.AnchoredPosition = new Vector2(0, -70);
        var mainLayout = main.SceneObject.AddComponent<VerticalLayout>();
        mainLayout.Padding = new Padding(10);
        mainLayout.ChildAlignment = TextAnchor.Top;
        mainLayout.ChildControlHeight = false;
        mainLayout.ChildControlWidth = false;
        mainLayout.ChildForceExpandHeight = false;
        mainLayout.ChildForceExpandWidth = false;
        mainList = main.SceneObject;

        // Takes the same slot as the main quest box, 20 in from its top and bottom. It is a
        // sibling of that box, not a child, so the box's layout does not move it.
        var soon = Ui.Panel(body.SceneObject, "MoreComingSoon", new Vector2(TaskRowLook.Width, TaskRowLook.Height - 20), PanelKind.Inset);
        soon.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        soon.Rect.AnchoredPosition = new Vector2(0, -90);
        var soonText = Ui.Label(soon.SceneObject, "Text", "", Vector2.Zero, Style.FontSizes.Body, bold: true, color: Style.Colors.CoffeeLight);
        soonText.Rect.Stretch(30, 10, 30, 10);
        LabelTextTarget.Localize(soonText, TaskTerms.MoreComingSoon);
        moreComing = soon.SceneObject;
        moreComing.SetActive(false);

        // A fixed position, while the main quest box above ends at 90 plus the row height. A
        // change to TaskRowLook.Height has to be checked against this caption and the claim
        // button.
        Caption(body.SceneObject, "SideCaption", TaskTerms.SideQuests, -300);
        claimAll = Ui.Button(body.SceneObject, "ClaimAllButton", "", ButtonKind.Accent, new Vector2(280, 90));
        UIRect.Of(claimAll.SceneObject).Anchor(new Vector2(1, 1), new Vector2(1, 1));
        // The button spans 284 to 374 and the caption beside it 300 to 360, so their centres are
        // within one unit of each other.
        UIRect.Of(claimAll.SceneObject).AnchoredPosition = new Vector2(-20, -284);
        LabelTextTarget.Localize(claimAll.SceneObject.Find("Label")!.GetComponent<Label>()!, TaskTerms.ClaimAll);
        claimAll.SceneObject.SetActive(false);

        sideList = Ui.ScrollList(body.SceneObject, "SideList", new Vector2(ListWidth, 0), spacing: 14);
        // Starts 16 below the claim button's lower edge at 374.
        UIRect.Of(sideList.SceneObject).Stretch(0, 0, 0, 390);
        // Only the side quests scroll; the main quest stays fixed above them, so the body's scroll
        // view is the side list itself.
        questsScroll = sideList;
        _ = mainCaption;
        return body.SceneObject;
    }

    /// <summary>
    /// Anchored and pivoted at the parent's top left, so y is the distance down to the caption's
    /// upper edge, given as a negative number: -6 puts it 6 below the top.
    /// </summary>
    private static Label Caption(SceneObject parent, string name, string term, float y)
    {
        var label = Ui.Label(parent, name, "", new Vector2(600, 60), Style.FontSizes.Title - 10, TextAnchor.Left, bold: true);
        label.Rect.Anchor(new Vector2(0, 1), new Vector2(0, 1));
        label.Rect.AnchoredPosition = new Vector2(30, y);
        label.RaycastTarget = false;
        LabelTextTarget.Localize(label, term);
        return label;
    }
}
