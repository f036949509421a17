using Brewnix.Shell;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.GameboardEvent.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.GameboardEvent;

/// <summary>
/// The reward track popup: a column of level rows (the start row at the bottom, then levels 0 to N − 2 upwards),
/// the grand prize of the last level fixed above, a progress bar along the rows and the time left in the window. It
/// scrolls to the next reward to claim and closes itself when the window ends.
/// </summary>
public abstract class EventRewardTrackPopup : PopupControllerBase
{
    public const float ScrollSeconds = 0.3f;

    public SceneObject? _content;
    public SceneObject? _rewardsScrollRectContent;
    public Prefab? _progressSlider;
    public EventRewardTrackRewardItemController? _grandPrizeItem;
    public Prefab? _rewardItemPrefab;
    public Prefab? _rewardItemStartPrefab;
    public Label? _timeLeftTxt;
    public ScrollView? _scrollView;

    private readonly FadingPopupContent _fade = new();
    private readonly List<EventRewardTrackRewardItemController> _rewardsList = [];
    private ProgressBar? _slider;
    private Tween? _scroll;

    public static EventRewardTrackPopup? Instance => SingleInstance<EventRewardTrackPopup>.Instance;

    public abstract GameboardEventController? _GameboardEventController { get; }

    public EventRewardTrackStateDto? _EventRewardTrackStateDto => _GameboardEventController?.CurrentEventState?.eventRewardTrackState;

    /// <summary>The start row, the rows of levels 0 to N − 2 and the grand prize, in that order.</summary>
    public IReadOnlyList<EventRewardTrackRewardItemController> RewardsList => _rewardsList;

    /// <summary>The progress bar made by the last set-up.</summary>
    public ProgressBar? Slider => _slider;

    /// <summary>The vertical position the last scroll went to.</summary>
    public float? LastScrollTarget { get; private set; }

    private IReadOnlyList<int> Requirements => _GameboardEventController?.CurrentEventConfiguration?.EventData.EventCurrencyRequirements ?? [];

    private IReadOnlyList<FirestoreGameboardEventReward?> Rewards => _GameboardEventController?.CurrentEventConfiguration?.EventData.Rewards ?? [];

    protected override void Awake() => SingleInstance<EventRewardTrackPopup>.TryClaim(this);

    protected override void OnDestroy() => SingleInstance<EventRewardTrackPopup>.Release(this);

    public override bool CanBeShownOverPopup() => true;

    public override bool CanShowPopup() =>
        _GameboardEventController is { IsFeatureAvailable: true, IsFeatureUnlocked: true, CurrentEventConfiguration: not null };

    public override void ShowPopup()
    {
        _fade.Show(_content, () => _GameboardEventController?.SavePersistentData());
        SetupPopup();
    }

    public override void ClosePopup()
    {
        if (_fade.IsHiding) return;
        _fade.Hide(_content, () => PopupManagerController.Instance?.CloseCurrentPopup(this));
    }

    public void CloseBtnClicked()
    {
        SoundEffectsManager.Instance?.PlayCancelSound(false);
        ClosePopup();
    }

    public void SetupPopup()
    {
        SetupRewards();
        ScrollToAvailableReward();
        WriteTimeLeft(GardenEventTimeLeft.Now);
    }

    private void SetupRewards()
    {
        var track = _EventRewardTrackStateDto;
        if (_rewardsScrollRectContent == null || track == null) return;
        foreach (var child in _rewardsScrollRectContent.Children.ToList()) SceneObject.Destroy(child);
        _rewardsList.Clear();
        var n = Requirements.Count;
        var rewards = Rewards;
        var level = track.currentLevel;
        if (_progressSlider != null)
        {
            _slider = SceneObject.Instantiate<ProgressBar>(_progressSlider, _rewardsScrollRectContent);
            var points = GetPointsForCurrentLevel(level);
            _slider.Value = SliderValue(level, track.currentPoints, points, n);
        }
        if (_grandPrizeItem != null && n > 0)
        {
            _grandPrizeItem.SetupWithConfig(track, n - 1 < rewards.Count ? rewards[n - 1] : null, n - 1, level >= n);
            _rewardsList.Insert(0, _grandPrizeItem);
        }
        for (var i = n - 2; i >= 0; i--)
        {
            if (_rewardItemPrefab == null) break;
            var row = SceneObject.Instantiate<EventRewardTrackRewardItemController>(_rewardItemPrefab, _rewardsScrollRectContent);
            row.SetupWithConfig(track, i < rewards.Count ? rewards[i] : null, i, i < level);
            _rewardsList.Insert(0, row);
        }
        if (_rewardItemStartPrefab != null)
            _rewardsList.Insert(0, SceneObject.Instantiate<EventRewardTrackRewardItemController>(_rewardItemStartPrefab, _rewardsScrollRectContent));
    }

    /// <summary>The bar along the rows: completed levels, plus the share of the level in progress.</summary>
    public static float SliderValue(int level, int currentPoints, int levelPoints, int levels) =>
        levels <= 0 ? 0f : (float)level / levels * 0.98f + (float)currentPoints / Math.Max(1, levelPoints) / (levels + 1) + 0.044f;

    /// <summary>The threshold of level index <paramref name="currentLevelIndex"/>, or of the one before past the last level.</summary>
    public int GetPointsForCurrentLevel(int currentLevelIndex)
    {
        var requirements = Requirements;
        if (requirements.Count == 0) return 0;
        var index = currentLevelIndex >= Rewards.Count ? currentLevelIndex - 1 : currentLevelIndex;
        return requirements[Math.Clamp(index, 0, requirements.Count - 1)];
    }

    /// <summary>
    /// The row to show: the lowest unclaimed index up to the level in progress, one above it when above 0; otherwise
    /// the level in progress (one above once a level is done). The list moves to (T × 0.3 − 1 + T) / N in 0.3 s.
    /// </summary>
    public void ScrollToAvailableReward()
    {
        if (_EventRewardTrackStateDto is not { } track) return;
        var target = ScrollTarget(track.currentLevel, track.claimedFree, Requirements.Count);
        LastScrollTarget = target;
        if (_scrollView == null) return;
        _scroll?.Kill();
        var view = _scrollView;
        _scroll = Tween.To(() => view.VerticalNormalizedPosition, v => view.VerticalNormalizedPosition = v, target, ScrollSeconds).SetLink(SceneObject);
    }

    /// <summary>The normalised position of <see cref="ScrollToAvailableReward"/>.</summary>
    public static float ScrollTarget(int level, IReadOnlyCollection<int> claimed, int levels)
    {
        int? lowest = null;
        for (var i = 0; i <= level; i++)
        {
            if (claimed.Contains(i)) continue;
            lowest = i;
            break;
        }
        var t = lowest is > 0 ? lowest.Value + 1 : level + (level >= 1 ? 1 : 0);
        return (t * 0.3f - 1 + t) / Math.Max(1, levels);
    }

    /// <summary>A row's level button: the row of the level in progress shows its points.</summary>
    public void ShowProgressTooltip()
    {
        if (_EventRewardTrackStateDto is not { } track) return;
        var points = GetPointsForCurrentLevel(track.currentLevel);
        if (_rewardsList.Count > 0 && track.currentLevel + 1 < _rewardsList.Count)
            _rewardsList[track.currentLevel + 1].ShowPointsTooltip(track.currentPoints, points);
    }

    protected override Task InternalUpdate()
    {
        if (_content is not { ActiveSelf: true }) return Task.CompletedTask;
        var now = GardenEventTimeLeft.Now;
        if (_GameboardEventController?.CurrentEventSchedule is { } window && window.EndDate > now) WriteTimeLeft(now);
        else ClosePopup();
        return Task.CompletedTask;
    }


    private void WriteTimeLeft(DateTimeOffset now)
    {
        if (_timeLeftTxt == null || _GameboardEventController?.CurrentEventSchedule is not { } window) return;
        _timeLeftTxt.Text = GardenEventTimeLeft.Text(window, now);
    }
}

/// <summary>The garden's track popup.</summary>
public sealed class GardenGE_EventRewardTrackPopup : EventRewardTrackPopup
{
    public override GameboardEventController? _GameboardEventController => GardenGE_GameboardEventController.Find();
}
