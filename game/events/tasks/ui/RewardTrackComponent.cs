/*
 * Draws a reward track as a progress bar with one view per step and keeps both in line with
 * claims. Initialize stores the track, sets the bar and then builds the step views, since their
 * positions are computed from the bar's maximum. After that LateUpdate re-places the views each
 * frame, while the controller's claim event, heard only between OnEnable and OnDisable, animates
 * the bar and the claimed step. Targets and rewards come from TaskRelationshipCache first and from
 * the task's saved values otherwise.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Tasks;

/// <summary>
/// The reward track of a time-limited set: a bar from 0 to the track's total points with each step's
/// reward placed along it at its cumulative target, re-placed every frame so the steps follow the bar.
/// </summary>
public class RewardTrackComponent : SceneBehaviour
{
    public const float BarAnimationSeconds = 0.5f;

    public Prefab? _rewardTrackRewardPrefab;
    public ProgressBar? _progressBar;
    public Label? _progressText;
    /// <summary>
    /// Parent of the step views; a child's index here is used as its step index when placing, so
    /// the children's order matters.
    /// </summary>
    public SceneObject? _taskRewardRoot;
    /// <summary>
    /// The X positions of the two bounds stand for 0 and for the full bar.
    /// </summary>
    public Transform? _taskRewardLeftBound;
    public Transform? _taskRewardRightBound;

    private TaskSet? _taskSet;
    private TaskSequence? _rewardTrack;
    /// <summary>
    /// Kept so that a new claim can finish a running animation and OnDestroy can stop it.
    /// </summary>
    private Tween? _sliderTween;

    public TaskSequence? RewardTrack => _rewardTrack;

    /// <summary>The step views, in track order.</summary>
    public IEnumerable<TaskRewardComponent> Steps =>
        _taskRewardRoot?.Children.Select(c => c.GetComponent<TaskRewardComponent>()).OfType<TaskRewardComponent>() ?? [];

    public void Initialize(TaskSet taskSet, TaskSequence rewardTrack)
    {
        ArgumentNullException.ThrowIfNull(rewardTrack);
        // The layout is forced now because the bounds' positions are read further down, before a
        // regular layout pass would have settled them.
        LayoutRebuilder.ForceRebuildLayoutImmediate(UIRect.Of(SceneObject));
        _taskSet = taskSet;
        _rewardTrack = rewardTrack;
        ConfigureProgressBar(animate: false);
        if (_taskRewardRoot == null) return;
        TaskViews.DestroyChildren(_taskRewardRoot);
        var tasks = rewardTrack.Tasks ?? new List<Task>();
        var cache = TaskRelationshipCache.Instance;
        for (var i = 0; i < tasks.Count; i++)
        {
            var task = tasks[i];
            if (_rewardTrackRewardPrefab == null || task == null) continue;
            var view = SceneObject.Instantiate(_rewardTrackRewardPrefab, _taskRewardRoot).GetComponent<TaskRewardComponent>();
            if (view == null) continue;
            view.Transform.Position = StepPosition(i);
            view.Transform.LocalRotation = 0f;
            // Only the reward's first entry is shown on a step; without one, the view is still
            // bound to its task through UpdateForTask.
            var reward = (cache?.GetTaskReward(task) ?? task.Reward)?.FirstRewardIdAndQuantity();
            if (reward != null) view.Initialize(task, reward);
            else view.UpdateForTask(task);
            if (task.IsClaimed) view.DisplayAsClaimed();
        }
        PlaceSteps();
    }

    /// <summary>Every step refreshes for its own task; claimed ones then show as claimed.</summary>
    public void UpdateRewardTrack()
    {
        foreach (var step in Steps)
        {
            if (step.Task == null) continue;
            step.UpdateForTask(step.Task);
            if (step.Task.IsClaimed) step.DisplayAsClaimed();
        }
    }

    /// <summary>The bar's maximum is the track's total; it animates (0.5 s) or jumps to the progress; the label reads "progress/total".</summary>
    public void ConfigureProgressBar(bool animate)
    {
        if (_rewardTrack == null) return;
        var total = TaskController.GetRewardTrackTotalPoints(_rewardTrack);
        var progress = TaskController.GetRewardTrackProgressPoints(_rewardTrack);
        if (_progressBar != null)
        {
            // A negative total is raised to 0, which StepPosition then treats as an empty bar.
            _progressBar.MaxValue = Math.Max(total, 0);
            if (animate && !Mathf.Approximately(_progressBar.Value, progress))
            {
                if (_sliderTween is { IsActive: true })
                {
                    // Completing before killing puts the bar on the earlier target, so the next
                    // animation starts from there and not from a halfway value.
                    _sliderTween.Complete();
                    _sliderTween.Kill();
                }
                var bar = _progressBar;
                _sliderTween = Tween.To(() => bar.Value, v => bar.Value = v, progress, BarAnimationSeconds).SetLink(SceneObject);
            }
            else _progressBar.Value = progress;
        }
        if (_progressText != null) _progressText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", progress, total);
    }

    /// <summary>Where step <paramref name="index"/> sits: at its cumulative target's share of the bar, at the step parent's height.</summary>
    public Vector2 StepPosition(int index)
    {
        var tasks = _rewardTrack?.Tasks ?? new List<Task>();
        // Sums the targets up to and including this step. With targets 5, 10 and 15 and a bar
        // maximum of 30, step 1 has 15, a fraction of 0.5, and lands at X 300 between bounds at
        // 100 and 500.
        var cumulative = 0;
        for (var i = 0; i <= index && i < tasks.Count; i++)
            if (tasks[i] != null) cumulative += TaskRelationshipCache.Instance?.GetTimesToPerformAction(tasks[i]) ?? tasks[i].TimesToPerformAction;
        var max = _progressBar?.MaxValue ?? 0f;
        // A maximum of 0 would divide by zero, so all steps then sit at the left bound; the clamp
        // keeps steps beyond the maximum on the bar.
        var fraction = max > 0 ? Math.Clamp(cumulative / max, 0f, 1f) : 0f;
        var left = _taskRewardLeftBound?.Position.X ?? 0f;
        var right = _taskRewardRightBound?.Position.X ?? 0f;
        var y = _taskRewardRoot?.Transform.Position.Y ?? 0f;
        return new Vector2(left + (right - left) * fraction, y);
    }

    protected override void OnEnable()
    {
        if (TaskController.Instance is { } controller) controller.TasksClaimedEvent += OnTasksClaimed;
    }

    protected override void OnDisable()
    {
        if (TaskController.Instance is { } controller) controller.TasksClaimedEvent -= OnTasksClaimed;
    }

    // After every frame's updates, so the steps follow any change of the bar's size.
    protected override void LateUpdate() => PlaceSteps();

    private void PlaceSteps()
    {
        if (_taskRewardRoot == null) return;
        var children = _taskRewardRoot.Children;
        for (var i = 0; i < children.Count; i++) children[i].Transform.Position = StepPosition(i);
    }

    private void OnTasksClaimed(List<Task> tasks)
    {
        // Runs before any task is checked, because claiming a task outside the track can also add
        // points to it.
        ConfigureProgressBar(animate: true);
        var controller = TaskController.Instance;
        foreach (var task in tasks)
        {
            var holder = controller?.GetTaskSequenceWithTaskByReference(task);
            if (holder == null || _rewardTrack == null || !string.Equals(holder.ID, _rewardTrack.ID, StringComparison.Ordinal)) return;
            // Matched by reference, so the view must hold the very Task object the event carries,
            // not an equal copy.
            var step = Steps.FirstOrDefault(s => ReferenceEquals(s.Task, task));
            if (step == null) return;
            step.AnimateClaimed();
        }
    }

    protected override void OnDestroy() => _sliderTween?.Kill();
}
