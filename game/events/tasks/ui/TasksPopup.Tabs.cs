/*
 * Fills and refreshes the popup's two tabs with task rows. The Fill methods add rows to lists that
 * OpenTab has emptied first, while RefreshTimeLimitedTab and UpdateQuestsTab work on the rows
 * already there. For the side quests, UpdateSideQuests groups the rows, lets TakeRow hand out
 * matching ones, destroys the leftovers and ends in ConfigureClaimAll, which ties the claim-all
 * button to the rows just placed.
 */
using Engine.Async;
using Engine.Core;

namespace Brewnix.Tasks;

public partial class TasksPopup
{
    // The countdown and the reward track of the window, then rows: claimable tasks, current tasks, claimed tasks.
    private void FillTimeLimitedTab(TaskSet set)
    {
        // The stored ticks are read as local clock time. The offset is the one in force at the
        // expiry, not now, so a daylight saving change in between does not shift the countdown by
        // an hour.
        _currentTabExpiryTime = new DateTimeOffset(set._expiryDateTimeTicks, Clock.Provider.LocalTimeZone.GetUtcOffset(new DateTime(set._expiryDateTimeTicks)));
        _timerRoot?.SetActive(true);
        if (set.RewardTrack is { } track) ConfigureRewardTrack(set, track);
        var sequences = (set.TaskSequences ?? []).Where(s => s != null).ToList();
        // Three passes over the sequences keep the groups together: with sequences A and B the
        // rows run A claimable, B claimable, A current, B current, A claimed, B claimed.
        foreach (var sequence in sequences)
            foreach (var task in sequence.GetClaimableTasks()) NewRow(_timeLimitedScrollRectContent, set, task);
        foreach (var sequence in sequences)
            if (sequence.GetCurrentTask() is { } current) NewRow(_timeLimitedScrollRectContent, set, current);
        foreach (var sequence in sequences)
            foreach (var task in sequence.GetClaimedTasks()) NewRow(_timeLimitedScrollRectContent, set, task);
        // Sets the countdown text at once; otherwise it would keep its old value until the next
        // one-second tick.
        RefreshMarksAndCountdown();
    }

    public void ConfigureRewardTrack(TaskSet set, TaskSequence track)
    {
        _rewardTrack?.SceneObject.SetActive(true);
        _rewardTrack?.Initialize(set, track);
    }

    // The reward track refreshes its steps; the rows are re-ordered claimable, not completed, claimed (none added or removed).
    private void RefreshTimeLimitedTab()
    {
        _rewardTrack?.UpdateRewardTrack();
        _rewardTrack?.ConfigureProgressBar(animate: true);
        // The rows are copied to a list first, because SetSiblingIndex below reorders the children
        // that Rows reads from.
        var rows = Rows(_timeLimitedScrollRectContent).ToList();
        var ordered = rows.Where(r => r.Task is { IsClaimable: true })
            .Concat(rows.Where(r => r.Task is { IsCompleted: false } && !r.Task.IsClaimable && !r.Task.IsClaimed))
            .Concat(rows.Where(r => r.Task is { IsClaimed: true }))
            .Concat(rows.Where(r => r.Task == null))
            .Distinct()
            .ToList();
        // Going upwards from 0 keeps the rows already placed where they are, since each later one
        // is inserted behind them.
        for (var i = 0; i < ordered.Count; i++)
        {
            ordered[i].SceneObject.SetSiblingIndex(i);
            ordered[i].UpdateTask();
        }
    }

    /// <summary>
    /// Gives null when the set has no sequences or none with this ID, which leads UpdateQuestsTab
    /// to show the more-coming object.
    /// </summary>
    private TaskSequence? MainQuest(TaskSet set) =>
        set.TaskSequences?.FirstOrDefault(s => s != null && string.Equals(s.ID, _mainQuestSequenceId, StringComparison.Ordinal));

    private IEnumerable<TaskSequence> SideQuests(TaskSet set) =>
        (set.TaskSequences ?? []).Where(s => s != null && !string.Equals(s.ID, _mainQuestSequenceId, StringComparison.Ordinal));

    /// <summary>
    /// Null means that the sequence is missing or has neither a claimable nor a current task.
    /// </summary>
    private static Task? ShownTask(TaskSequence? sequence) => sequence == null ? null : sequence.GetClaimableTasks().FirstOrDefault() ?? sequence.GetCurrentTask();

    private void FillMainQuest(TaskSet set)
    {
        if (ShownTask(MainQuest(set)) is { } task) NewRow(_mainQuestScrollRectContent, set, task)?.SetMainQuestColorScheme();
    }

    // One row per side sequence: its first claimable task, else (after all claimable ones) its current task.
    private void FillSideQuests(TaskSet set)
    {
        // Sequences without a claimable task wait here until the claimable rows exist. If A and C
        // have just a current task and B a claimable one, the rows come out as B, A, C.
        var withoutClaimable = new List<TaskSequence>();
        foreach (var sequence in SideQuests(set))
        {
            if (sequence.GetClaimableTasks().FirstOrDefault() is { } claimable) NewRow(_sideQuestsScrollRectContent, set, claimable);
            else withoutClaimable.Add(sequence);
        }
        foreach (var sequence in withoutClaimable)
            if (sequence.GetCurrentTask() is { } current) NewRow(_sideQuestsScrollRectContent, set, current);
    }

    /// <summary>Refreshes the main quest's row (or shows that more is coming), then the side quests.</summary>
    public void UpdateQuestsTab(TaskSet set)
    {
        var task = ShownTask(MainQuest(set));
        _mainQuestMoreComingSoon?.SetActive(task == null);
        if (task != null)
        {
            var row = Rows(_mainQuestScrollRectContent).FirstOrDefault();
            // The row is kept while it shows the very same task object. For another task it is
            // replaced by a new one, and DestroyNow detaches the old row at once so that Rows no
            // longer finds it.
            if (row != null && ReferenceEquals(row.Task, task)) row.UpdateTask();
            else
            {
                if (row != null) TaskViews.DestroyNow(row.SceneObject);
                NewRow(_mainQuestScrollRectContent, set, task)?.SetMainQuestColorScheme();
            }
        }
        else TaskViews.DestroyChildren(_mainQuestScrollRectContent);
        UpdateSideQuests(set);
    }

    /// <summary>
    /// Re-uses the side rows for the wanted tasks (each side sequence's first claimable task, then the current
    /// task of those without one), claimable rows first; rows of claimed tasks go; the claim-all button
    /// shows while a row can be claimed and claims them all in one claim once their folds have ended.
    /// </summary>
    public void UpdateSideQuests(TaskSet set)
    {
        var rows = Rows(_sideQuestsScrollRectContent).ToList();
        // These groups are pools: TakeRow removes each row it re-uses, so what is left in them at
        // the end is no longer wanted. A row whose task has just become claimable is found among
        // the claimable rows, as its state is read anew here.
        var claimableRows = rows.Where(r => r.Task is { IsClaimable: true }).ToList();
        var openRows = rows.Where(r => r.Task is { IsCompleted: false, IsClaimed: false }).ToList();
        var claimedRows = rows.Where(r => r.Task is { IsClaimed: true }).ToList();

        var wantedClaimable = new List<Task>();
        var wantedCurrent = new List<Task>();
        foreach (var sequence in SideQuests(set))
        {
            if (sequence.GetClaimableTasks().FirstOrDefault() is { } claimable) wantedClaimable.Add(claimable);
        }
        foreach (var sequence in SideQuests(set))
        {
            if (sequence.GetClaimableTasks().Count == 0 && sequence.GetCurrentTask() is { } current) wantedCurrent.Add(current);
        }

        var placed = new List<TaskComponent>();
        foreach (var task in wantedClaimable) placed.Add(TakeRow(claimableRows, set, task));
        foreach (var task in wantedCurrent) placed.Add(TakeRow(openRows, set, task));
        for (var i = 0; i < placed.Count; i++)
        {
            placed[i].UpdateTask();
            placed[i].SceneObject.SetSiblingIndex(i);
        }
        // Runs after the wanted rows have been placed, so it destroys the rows of claimed tasks
        // and those that TakeRow left in the pools.
        foreach (var row in claimedRows.Concat(claimableRows).Concat(openRows)) TaskViews.DestroyNow(row.SceneObject);
        ConfigureClaimAll(placed.Where(r => r.Task is { IsClaimable: true }).ToList());
    }

    // The very same task's row first, else a row of the same action; a new row when none is left.
    private TaskComponent TakeRow(List<TaskComponent> group, TaskSet set, Task task)
    {
        // A row matched by action still shows another task, so it is initialised again below. It
        // may have belonged to a task that is wanted later; that task then gets another row or a
        // new one.
        var row = group.FirstOrDefault(r => ReferenceEquals(r.Task, task))
            ?? group.FirstOrDefault(r => string.Equals(r.Task?.TaskActionId, task.TaskActionId, StringComparison.Ordinal));
        if (row != null)
        {
            group.Remove(row);
            if (!ReferenceEquals(row.Task, task)) row.Initialize(set, task);
            return row;
        }
        return NewRow(_sideQuestsScrollRectContent, set, task)!;
    }

    /// <summary>
    /// The tasks were collected beforehand, so the claim does not need the rows to exist any more.
    /// The controller is looked up after the wait, as it may have gone by then, in which case
    /// nothing is claimed.
    /// </summary>
    private static async System.Threading.Tasks.Task ClaimWhenFolded(List<Engine.Tweening.Sequence> folds, List<Task> tasks)
    {
        await Frames.WhenAll(folds.Select(f => f.AsTask(cancelOnKill: false)));
        if (TaskController.Instance is { } controller) await controller.ClaimTasks(tasks);
    }

    private void ConfigureClaimAll(List<TaskComponent> claimable)
    {
        if (_sideQuestsClaimAllBtn == null) return;
        _sideQuestsClaimAllBtn.SceneObject.SetActive(claimable.Count > 0);
        // Each refresh brings a new list of rows; without this, the listener of an earlier refresh
        // would also run on a press and claim rows that may be gone.
        _sideQuestsClaimAllBtn.OnClick.RemoveAllListeners();
        if (claimable.Count == 0) return;
        var button = _sideQuestsClaimAllBtn;
        // A named local function, so that the same listener can be removed again during the press.
        // That way a second press cannot start another claim before the next refresh adds a new
        // listener.
        void ClaimAll()
        {
            Quorvanta.Audio.Runtime.SoundEffectsManager.Instance?.PlayClaimItemSound(true);
            // ToList starts the folds right here, since Select alone would wait until the result
            // is read. The rows neither claim nor play a sound themselves, as both happen once for
            // the whole group.
            var folds = claimable.Select(r => r.Claim(claimWithController: false, playSound: false)).ToList();
            button.OnClick.RemoveListener(ClaimAll);
            var tasks = claimable.Select(r => r.Task!).ToList();
            ClaimWhenFolded(folds, tasks).Forget();
        }
        button.OnClick.AddListener(ClaimAll);
    }
}
