/*
 * Runs the tasks popup from opening to closing and decides what its tabs show. Opening, the tab
 * buttons and the controller's events lead to OpenTab, which compares the wanted tab and set with
 * _activeTab and _activeTaskSet and either refreshes the rows in place or clears and refills them.
 * ShowPopup subscribes to the controller and ClosePopup unsubscribes, resets that state and fades
 * the content out before the popup manager is told to close it. The tab marks and the countdown
 * are also brought up to date by the popup base's regular tick.
 */
using Brewnix.Shell;
using Engine.Async;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.Time.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Tasks;

/// <summary>
/// The popup in which the player sees and claims tasks: the time-limited tab (the daily or the weekly set
/// with its reward track and a countdown to the end of its window) and the quests tab (the main quest on
/// top, the side quests below with a claim-all button). Each tab button carries a bouncing mark while its
/// set has something to claim. It refreshes itself from the task controller's events while it shows.
/// </summary>
public partial class TasksPopup : PopupControllerBase
{
    public enum TabType
    {
        TimeLimited = 0,
        Quests = 1,
    }

    /// <summary>
    /// Compared ordinally with the sequence IDs of the quests set; the sequence that matches is the
    /// main quest, and the others count as side quests.
    /// </summary>
    public string _mainQuestSequenceId = "Task.Sequence.MainQuest.All";
    public Prefab? _taskPrefab;
    public SceneObject? _content;
    public SceneObject? _timeLimitedRoot;
    public SceneObject? _questsRoot;
    public SceneObject? _timerRoot;
    public HorizontalLayout? _timerLayoutGroup;
    public Label? _timerText;
    public RewardTrackComponent? _rewardTrack;
    public SceneObject? _timeLimitedScrollRectContent;
    public SceneObject? _mainQuestScrollRectContent;
    public SceneObject? _mainQuestMoreComingSoon;
    public SceneObject? _sideQuestsScrollRectContent;
    public ScrollView? _timeLimitedScrollRect;
    public ScrollView? _questsScrollRect;
    public SceneObject? _dailyBtn;
    public SceneObject? _weeklyBtn;
    public SceneObject? _questsBtn;
    public SceneObject? _dailyNotificationImage;
    public SceneObject? _weeklyNotificationImage;
    public SceneObject? _questsNotificationImage;
    public Button? _sideQuestsClaimAllBtn;

    /// <summary>
    /// Together with _activeTaskSet this tells OpenTab whether to refresh or refill. Both are null
    /// while nothing is shown, so the next opening fills the tab anew.
    /// </summary>
    private TabType? _activeTab;
    private TaskSet? _activeTaskSet;
    /// <summary>
    /// Set when a time-limited tab is filled and cleared on closing; without a value the countdown
    /// text is empty.
    /// </summary>
    private DateTimeOffset? _currentTabExpiryTime;
    private readonly CountdownText _endsIn = new();
    private Sequence? _dailyNotificationSequence;
    private Sequence? _weeklyNotificationSequence;
    private Sequence? _questsNotificationSequence;
    private readonly FadingPopupContent _fade = new();
    /// <summary>
    /// Mirrors whether the three handlers are attached, so that Subscribe can be called repeatedly.
    /// </summary>
    private bool _subscribed;

    public static TasksPopup? Instance => SingleInstance<TasksPopup>.Instance;

    public TabType? ActiveTab => _activeTab;

    public TaskSet? ActiveTaskSet => _activeTaskSet;

    private static TasksStateDto? TasksState => Brewnix.State.SaveManager.Instance?.gameState?.tasksState;

    protected override void Awake() => SingleInstance<TasksPopup>.TryClaim(this);

    protected override void Start()
    {
        // Read before the first bounce starts, because the bounce changes the scale. The daily
        // mark's scale, or 1 without that mark, serves as the rest scale of the other two as well.
        var baseScale = _dailyNotificationImage?.Transform.LocalScale.X ?? 1f;
        _dailyNotificationSequence = Bounce(_dailyNotificationImage, baseScale);
        _weeklyNotificationSequence = Bounce(_weeklyNotificationImage, baseScale);
        _questsNotificationSequence = Bounce(_questsNotificationImage, baseScale);
    }

    private static Sequence? Bounce(SceneObject? mark, float baseScale) =>
        mark == null ? null : TweenUtils.DOUniformScaleBounce(mark.Transform, baseScale);

    protected override void OnDestroy()
    {
        _dailyNotificationSequence?.Kill();
        _weeklyNotificationSequence?.Kill();
        _questsNotificationSequence?.Kill();
        // Covers a popup that is destroyed without having been closed; after ClosePopup has
        // unsubscribed, this call changes nothing.
        Subscribe(false);
        SingleInstance<TasksPopup>.Release(this);
    }

    // The popup base's 1 s tick: the tab marks and the countdown.
    protected override System.Threading.Tasks.Task InternalUpdate()
    {
        RefreshMarksAndCountdown();
        return System.Threading.Tasks.Task.CompletedTask;
    }

    /// <summary>Shows each tab's mark while its set has a claimable task, and the countdown to the shown window's end.</summary>
    public void RefreshMarksAndCountdown()
    {
        var controller = TaskController.Instance;
        // Without loaded task state or a controller, the marks and the countdown stay as they are.
        if (TasksState == null || controller == null) return;
        Mark(_dailyNotificationImage, controller.DailyTaskSetConfig);
        Mark(_weeklyNotificationImage, controller.WeeklyTaskSetConfig);
        Mark(_questsNotificationImage, controller.QuestsTaskSetConfig);
        if (_timerText == null) return;
        if (_currentTabExpiryTime is { } expiry)
        {
            // The cast drops the fraction, so 59.9 seconds left show as 59. A window that has
            // already ended gives a negative number, which is raised to 0 below.
            var seconds = (int)(expiry - Clock.Provider.GetLocalNow()).TotalSeconds;
            var text = _endsIn.For(Math.Max(0, seconds), EndsInText);
            // Compares the instance, not the characters: an equal text in a new string would still
            // be set and cause another layout rebuild.
            if (ReferenceEquals(_timerText.Text, text)) return;
            _timerText.Text = text;
            // A new text can have another width, so the timer's layout is rebuilt at once instead
            // of lagging behind the text.
            if (_timerLayoutGroup != null) LayoutRebuilder.ForceRebuildLayoutImmediate(UIRect.Of(_timerLayoutGroup.SceneObject));
        }
        else _timerText.Text = string.Empty;
    }

    private static string EndsInText(int seconds) =>
        Quorvanta.Localization.Runtime.LocalizationUtils.SafeLocalizeAndFormat(TaskTerms.EndsIn, TimeUtils.TimeWithLetters(seconds));

    private static void Mark(SceneObject? mark, TaskSetConfig? config)
    {
        if (mark == null) return;
        // Turned off first, so a missing set or one without claimable tasks leaves the mark
        // hidden.
        mark.SetActive(false);
        var set = TaskController.GetTaskSet(config);
        if (set != null && set.IsAnyTaskClaimable()) mark.SetActive(true);
    }

    public override bool ShouldShowOnAppLaunch() => TaskController.Instance is { } controller && controller.IsAnyTaskClaimable();

    /// <summary>Done once the task controller exists and has started, checked once per frame.</summary>
    public override async System.Threading.Tasks.Task AwaitUntilPopupIsReadyToOpen() =>
        await Frames.WaitUntil(() => TaskController.Instance is { Initialized: true });

    public override void ShowPopup()
    {
        // Opens on the daily set whichever tab was shown last. The rows are filled before the
        // content fades in, so the popup does not appear empty.
        OpenTab(TabType.TimeLimited, TaskController.Instance?.DailyTaskSetConfig, _dailyBtn);
        Subscribe(true);
        _fade.Show(_content);
        RefreshMarksAndCountdown();
    }

    public override void ClosePopup()
    {
        // A second call during the fade, for example from the close button, would otherwise send
        // the close event and start the fade again.
        if (_fade.IsHiding) return;
        _activeTab = null;
        _activeTaskSet = null;
        _currentTabExpiryTime = null;
        DestroyAllRows();
        // Unsubscribed before the fade, so that a claim or progress arriving meanwhile cannot
        // refill the tab that has just been emptied.
        Subscribe(false);
        SendCloseEvent();
        // The manager is told once the content has faded out, not at the start of the fade.
        _fade.Hide(_content, () => PopupManagerController.Instance?.CloseCurrentPopup(this));
    }

    public void DailyBtnClicked()
    {
        SoundEffectsManager.Instance?.PlayOkSound(false);
        OpenTab(TabType.TimeLimited, TaskController.Instance?.DailyTaskSetConfig, _dailyBtn);
    }

    public void WeeklyBtnClicked()
    {
        SoundEffectsManager.Instance?.PlayOkSound(false);
        OpenTab(TabType.TimeLimited, TaskController.Instance?.WeeklyTaskSetConfig, _weeklyBtn);
    }

    public void QuestsBtnClicked()
    {
        SoundEffectsManager.Instance?.PlayOkSound(false);
        OpenTab(TabType.Quests, TaskController.Instance?.QuestsTaskSetConfig, _questsBtn);
    }

    public void CloseBtnClicked()
    {
        SoundEffectsManager.Instance?.PlayCancelSound(false);
        ClosePopup();
    }

    private void Subscribe(bool on)
    {
        var controller = TaskController.Instance;
        // A call that asks for the present state returns here, so a handler is not attached twice
        // and would not run twice per event.
        if (controller == null || on == _subscribed) return;
        _subscribed = on;
        if (on)
        {
            controller.TaskSetExpiredEvent += OnTaskSetExpired;
            controller.TaskSetProgressedEvent += OnTaskSetProgressed;
            controller.TasksClaimedEvent += OnTasksClaimed;
        }
        else
        {
            controller.TaskSetExpiredEvent -= OnTaskSetExpired;
            controller.TaskSetProgressedEvent -= OnTaskSetProgressed;
            controller.TasksClaimedEvent -= OnTasksClaimed;
        }
    }

    /// <summary>
    /// Closes the popup whichever set has expired, even if another one is being shown.
    /// </summary>
    private void OnTaskSetExpired(TaskSet set) => ClosePopup();

    private void OnTaskSetProgressed(TaskSet set)
    {
        // Progress in a set that is not shown needs no new rows; the mark on its tab follows with
        // the next tick.
        if (!ReferenceEquals(set, _activeTaskSet)) return;
        ReopenShownTab(set);
    }

    private void OnTasksClaimed(List<Task> tasks)
    {
        var controller = TaskController.Instance;
        if (controller == null) return;
        // One claim can hold tasks of several sets, and those of sets that are not shown are
        // skipped. A daily or weekly match ends the loop, because one refresh covers the whole
        // tab.
        foreach (var task in tasks)
        {
            var set = controller.GetTaskSetWithTaskByReference(task);
            if (set == null || !ReferenceEquals(set, _activeTaskSet)) continue;
            var type = controller.GetTaskSetType(set);
            if (type is TaskController.TaskSetType.Daily or TaskController.TaskSetType.Weekly)
            {
                ReopenShownTab(set);
                return;
            }
            if (type == TaskController.TaskSetType.Quests) ReopenShownTab(set);
        }
    }

    /// <summary>
    /// Picks the config and button that belong to the set's type. OpenTab looks the set up again
    /// from the config, so it refreshes in place if that is still the shown set and refills if
    /// another has taken its place.
    /// </summary>
    private void ReopenShownTab(TaskSet set)
    {
        var controller = TaskController.Instance;
        if (controller == null) return;
        switch (controller.GetTaskSetType(set))
        {
            case TaskController.TaskSetType.Daily: OpenTab(TabType.TimeLimited, controller.DailyTaskSetConfig, _dailyBtn); break;
            case TaskController.TaskSetType.Weekly: OpenTab(TabType.TimeLimited, controller.WeeklyTaskSetConfig, _weeklyBtn); break;
            case TaskController.TaskSetType.Quests: OpenTab(TabType.Quests, controller.QuestsTaskSetConfig, _questsBtn); break;
        }
    }

    /// <summary>
    /// Hides the chosen tab's button and shows the others; the same tab and set refresh in place, anything
    /// else fills the tab anew.
    /// </summary>
    private void OpenTab(TabType tab, TaskSetConfig? config, SceneObject? button)
    {
        foreach (var b in new[] { _dailyBtn, _weeklyBtn, _questsBtn }) b?.SetActive(b != button);
        var set = TaskController.GetTaskSet(config);
        // Without a set the rows and the active tab stay as they were, though the tab buttons have
        // already changed.
        if (set == null) return;
        // The tab alone is not enough, since the daily and weekly sets share TimeLimited: going
        // from daily to weekly refills, while progress in the shown daily set refreshes.
        if (_activeTab == tab && ReferenceEquals(_activeTaskSet, set))
        {
            if (tab == TabType.TimeLimited) RefreshTimeLimitedTab();
            else UpdateQuestsTab(set);
        }
        else
        {
            // Empties the lists of both tabs, so the fill below starts without rows of the
            // previous set.
            DestroyAllRows();
            if (tab == TabType.TimeLimited)
            {
                ScrollToTop(_timeLimitedScrollRect);
                _timeLimitedRoot?.SetActive(true);
                _questsRoot?.SetActive(false);
                FillTimeLimitedTab(set);
            }
            else
            {
                ScrollToTop(_questsScrollRect);
                _timeLimitedRoot?.SetActive(false);
                _questsRoot?.SetActive(true);
                FillMainQuest(set);
                FillSideQuests(set);
                // The Fill methods just create rows. This call finds those rows again, updates
                // them, and sets up the more-coming object and the claim-all button.
                UpdateQuestsTab(set);
            }
        }
        _activeTab = tab;
        _activeTaskSet = set;
    }

    private static void ScrollToTop(ScrollView? view)
    {
        if (view != null) view.VerticalNormalizedPosition = 1f;
    }

    private void DestroyAllRows()
    {
        foreach (var list in new[] { _timeLimitedScrollRectContent, _mainQuestScrollRectContent, _sideQuestsScrollRectContent })
            TaskViews.DestroyChildren(list);
    }

    /// <summary>
    /// Gives null when the prefab or the list is missing, or when the built object has no
    /// TaskComponent.
    /// </summary>
    private TaskComponent? NewRow(SceneObject? parent, TaskSet set, Task task)
    {
        if (_taskPrefab == null || parent == null) return null;
        var row = SceneObject.Instantiate(_taskPrefab, parent).GetComponent<TaskComponent>();
        row?.Initialize(set, task);
        return row;
    }

    /// <summary>
    /// Evaluated lazily over the live children, so callers that reorder or destroy several rows
    /// copy the result to a list first. A missing list gives an empty sequence.
    /// </summary>
    private static IEnumerable<TaskComponent> Rows(SceneObject? list) =>
        list?.Children.Where(c => !c.IsDestroyed).Select(c => c.GetComponent<TaskComponent>()).OfType<TaskComponent>() ?? [];
}
