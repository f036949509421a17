using System.Globalization;
using System.Numerics;
using Engine.Async;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.Localization.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Tasks;

/// <summary>
/// One task row of the tasks popup: its description, its progress, its rewards and a claim button while it
/// is claimable. Claiming folds the row away (a short pause, then its height and vertical scale go to 0)
/// while its rewards fly to their counters, and claims the task at the end.
/// </summary>
public partial class TaskComponent : SceneBehaviour
{
    public Prefab? _taskRewardPrefab;
    public Image? _background;
    public Image? _stroke;
    public SceneObject? _taskRewardRoot;
    public SceneObject? _claimBtnRoot;
    public Button? _claimBtn;
    public Transform? _pipTransform;
    public Label? _statusText;
    public Image? _claimedCheckmark;
    public Label? _descriptionText;
    public Label? _rewardsText;

    /// <summary>A thin bar under the description that fills with the progress.</summary>
    public ProgressBar? _progressBar;

    public TaskColorScheme _defaultColorScheme;
    public TaskColorScheme _mainQuestColorScheme;
    public string _claimedText = "Claimed";
    public float _animateOutOnClaimStartDelay = 0.3f;
    public float _animateOutOnClaimDuration = 0.4f;
    public Ease _animateOutEaseType = Ease.OutCubic;

    private TaskSet? _taskSet;
    private Task? _task;
    private Sequence? _pipAnimationSequence;
    private readonly List<TaskRewardComponent> _rewards = new();

    public Task? Task => _task;

    public TaskSet? TaskSet => _taskSet;

    public IReadOnlyList<TaskRewardComponent> Rewards => _rewards;

    protected override void Start()
    {
        if (_pipTransform != null) _pipAnimationSequence = TweenUtils.DOUniformScaleBounce(_pipTransform, _pipTransform.LocalScale.X);
    }

    public void Initialize(TaskSet taskSet, Task task)
    {
        _taskSet = taskSet;
        _task = task ?? throw new ArgumentNullException(nameof(task));
        if (_descriptionText != null) _descriptionText.Text = Description(task);
        UpdateTask();
        if (_claimBtn != null)
        {
            _claimBtn.OnClick.RemoveAllListeners();
            _claimBtn.OnClick.AddListener(ClaimBtn);
        }
        var reward = TaskRelationshipCache.Instance?.GetTaskReward(task) ?? task.Reward;
        if (reward != null) InitializeRewards(reward);
        SetColorScheme(_defaultColorScheme);
    }

    // The config's description at the task's live target; the saved name when the config is gone or gives nothing.
    private static string Description(Task task)
    {
        var cache = TaskRelationshipCache.Instance;
        var config = cache?.GetTaskConfig(task.TaskId);
        if (config?.Descriptor is { } descriptor)
        {
            var target = cache!.GetTimesToPerformAction(task);
            var text = descriptor.DisplayName(target);
            if (text != null) return text;
        }
        return task.DisplayName ?? string.Empty;
    }

    /// <summary>Refreshes the progress text, the claim button, the claimed mark and the reward icons.</summary>
    public void UpdateTask()
    {
        if (_task == null) return;
        var target = TaskRelationshipCache.Instance?.GetTimesToPerformAction(_task) ?? _task.TimesToPerformAction;
        var completed = _task.IsCompleted;
        var claimed = _task.IsClaimed;
        if (_statusText != null)
        {
            _statusText.Text = claimed
                ? LocalizedClaimedText()
                : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Math.Min(_task.TimesActionPerformed, target), target);
            _statusText.SceneObject.SetActive(!completed && !claimed);
        }
        if (_progressBar != null)
        {
            _progressBar.MaxValue = Math.Max(1, target);
            _progressBar.Value = Math.Min(_task.TimesActionPerformed, target);
            _progressBar.SceneObject.SetActive(!completed && !claimed);
        }
        var claimable = completed && !claimed;
        _claimBtnRoot?.SetActive(claimable);
        if (_claimBtn != null) _claimBtn.Interactable = claimable;
        _claimedCheckmark?.SceneObject.SetActive(claimed);
        foreach (var reward in _rewards) reward.Show();
    }

    private string LocalizedClaimedText() =>
        TaskDescriptorConfig.TryTranslate(TaskTerms.Claimed, out var text) ? text : _claimedText;

    /// <summary>One icon per final reward entry above 0 of the level-scaled reward, in order.</summary>
    public void InitializeRewards(TaskReward reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        if (_taskRewardRoot != null) TaskViews.DestroyChildren(_taskRewardRoot);
        _rewards.Clear();
        if (_task == null || _taskRewardPrefab == null || _taskRewardRoot == null) return;
        var scaled = TaskController.Instance?.GetScaledReward(_taskSet, _task, reward) ?? reward;
        foreach (var entry in scaled.FinalRewards.Values)
        {
            if (entry.Quantity <= 0) continue;
            var icon = SceneObject.Instantiate(_taskRewardPrefab, _taskRewardRoot).GetComponent<TaskRewardComponent>();
            if (icon == null) continue;
            icon.SetColorScheme(_defaultColorScheme);
            icon.Initialize(_task, entry);
            _rewards.Add(icon);
        }
    }

    public void SetColorScheme(TaskColorScheme scheme)
    {
        if (_background != null) _background.Color = scheme.backgroundColor;
        if (_stroke != null) _stroke.OutlineColor = scheme.strokeColor;
        scheme.strokeTextMaterial.ApplyTo(_statusText);
        scheme.flatTextMaterial.ApplyTo(_descriptionText);
        if (_descriptionText != null) _descriptionText.Color = scheme.flatTextColorDark;
        scheme.flatTextMaterial.ApplyTo(_rewardsText);
        if (_rewardsText != null) _rewardsText.Color = scheme.flatTextColorLight;
        foreach (var reward in _rewards) reward.SetColorScheme(scheme);
    }

    public void SetMainQuestColorScheme() => SetColorScheme(_mainQuestColorScheme);

    public void ClaimBtn() => Claim(true, true);

    /// <summary>
    /// The claim animation: the rewards fly, then after a short pause the row folds (its preferred height and
    /// vertical scale go to 0); at the end the task is claimed (when asked) and the row's size is put back.
    /// </summary>
    public Sequence Claim(bool claimWithController, bool playSound)
    {
        if (playSound) SoundEffectsManager.Instance?.PlayOkSound(true);
        UpdateTask();
        if (_claimBtn != null) _claimBtn.Interactable = false;
        foreach (var reward in _rewards) reward.AnimateClaimed();

        var element = SceneObject.GetComponent<LayoutElement>() ?? SceneObject.AddComponent<LayoutElement>();
        var scale = Transform.LocalScale;
        var width = element.PreferredWidth;
        var height = element.PreferredHeight;
        var startHeight = height >= 0 ? height : UIRect.Of(SceneObject).Size.Y;
        var task = _task;
        var rect = UIRect.Of(SceneObject);
        return Tween.Sequence()
            .AppendInterval(_animateOutOnClaimStartDelay)
            .Append(Tween.To(() => 0f, t =>
            {
                element.PreferredHeight = startHeight * (1f - t);
                Transform.LocalScale = new Vector2(scale.X, scale.Y * (1f - t));
                LayoutRebuilder.MarkLayoutForRebuild(rect);
            }, 1f, _animateOutOnClaimDuration).SetEase(_animateOutEaseType))
            .AppendCallback(() =>
            {
                if (claimWithController && task != null) TaskController.Instance?.ClaimTasks([task]).Forget();
                element.PreferredWidth = width;
                element.PreferredHeight = height;
                Transform.LocalScale = scale;
                LayoutRebuilder.MarkLayoutForRebuild(rect);
            })
            .SetLink(SceneObject);
    }

    protected override void OnDestroy() => _pipAnimationSequence?.Kill();
}
