using System.Globalization;
using System.Numerics;
using Engine.Async;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.TopUIEvents.Runtime;

/// <summary>
/// The bar of the current level of an event: the points against the level's need, the event currency, and the
/// level's reward, or the complete mark once every level is done. A gain is replayed level by level with the same
/// segments the recording made; a completed level pops its reward. What the bar shows follows the animation, not
/// the saved record, so it lags by the gains still flying or queued.
/// </summary>
public class TopUIEventsProgressBar : SceneBehaviour
{
    public const string ProgressTextFormat = "{0}/{1}";

    public ProgressBar? _eventProgressSlider;
    public Image? _sliderFillImage;
    public Label? _eventProgressText;
    public float _progressTextShade = 0.1f;
    public Image? _eventCurrencyIcon;
    public List<InventoryItemAndQuantityViewBase> _currentLevelRewardViews = new();
    public SceneObject? _currentLevelRewardRoot;
    public SceneObject? _allLevelRewardsClaimedRoot;
    public float _fullProgressBarFillDuration = 1f;
    public Ease _progressBarFillEase = Ease.InOutQuad;
    public float _levelUpRewardScalar = 1.2f;
    public float _levelUpRewardScaleDuration = 0.5f;
    public Ease _levelUpRewardScaleEase = Ease.OutQuad;

    private RuntimeEventConfiguration? _runtimeEventConfiguration;
    private bool _isAnimating;
    private LevelProgressSegment _currentProgressBarState = new(0, 0, 0, 0);

    /// <summary>What the bar shows: level, points, points, the level's need (0 past the last level).</summary>
    public LevelProgressSegment CurrentProgressBarState => _currentProgressBarState;

    public bool IsAnimating => _isAnimating;

    public RuntimeEventConfiguration? RuntimeEventConfiguration => _runtimeEventConfiguration;

    /// <summary>Keeps the event, shows its currency and configures the bar for the entry's level and points.</summary>
    public void InitializeProgressBar(RuntimeEventConfiguration configuration, TopUIEventStateDto eventState)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        ArgumentNullException.ThrowIfNull(eventState);
        _runtimeEventConfiguration = configuration;
        if (_eventCurrencyIcon != null)
        {
            var currency = TopUIEventsResourceLoader.LoadSpriteForEvent(configuration.EventData.CurrencyId);
            _eventCurrencyIcon.Sprite = currency;
            _eventCurrencyIcon.Enabled = currency != null;
        }
        ConfigureProgressBarForLevel(eventState.CurrentLevel, eventState.CurrentXp);
    }

    /// <summary>
    /// Shows <paramref name="currentLevel"/> with <paramref name="currentXp"/> points: the fill, "points/need" and the
    /// level's reward; past the last level a full bar, no text and the complete mark. True when the level has a need.
    /// </summary>
    public bool ConfigureProgressBarForLevel(int currentLevel, int currentXp)
    {
        var configuration = _runtimeEventConfiguration ?? throw new TopUIEventsPopupException("The progress bar has no event to show.");
        var need = configuration.GetXpForNextLevel(currentLevel) is { } n && n > 0 ? n : (int?)null;
        _currentProgressBarState = new LevelProgressSegment(currentLevel, currentXp, currentXp, need ?? 0);
        SetSlider(need is { } max ? currentXp / (float)max : 1f);
        SetText(string.Empty);
        var fill = FillColor(configuration.EventData.ProgressBarColor);
        if (_sliderFillImage != null) _sliderFillImage.Color = fill;
        if (need is not { } required)
        {
            _currentLevelRewardRoot?.SetActive(false);
            _allLevelRewardsClaimedRoot?.SetActive(true);
            return false;
        }
        SetText(string.Format(CultureInfo.InvariantCulture, ProgressTextFormat, Math.Min(currentXp, required), required));
        _currentLevelRewardRoot?.SetActive(true);
        _allLevelRewardsClaimedRoot?.SetActive(false);
        ShowReward(configuration, currentLevel, fill);
        return true;
    }

    private void ShowReward(RuntimeEventConfiguration configuration, int level, Color fill)
    {
        var rewards = configuration.EventData.Rewards;
        var reward = rewards != null && level >= 0 && level < rewards.Count ? rewards[level] : null;
        var ids = reward?.RewardIds ?? [];
        var quantities = reward?.RewardQuantities ?? [];
        if (ids.Count != quantities.Count) throw new TopUIEventsPopupException("Reward item IDs and quantities are not the same length.");
        var rewardColor = RewardColor(configuration.EventData.HeaderColors);
        if (_eventProgressText != null)
        {
            _eventProgressText.OutlineColor = OutlineColors.To8Bit(ColorUtils.TintOrShade(fill, -_progressTextShade));
            if (_eventProgressText.OutlineWidth <= 0) _eventProgressText.OutlineWidth = DynamicElement.DefaultOutlineWidth;
        }
        for (var i = 0; i < _currentLevelRewardViews.Count; i++)
        {
            var view = _currentLevelRewardViews[i];
            if (view == null) continue;
            var shown = i < ids.Count && !string.IsNullOrEmpty(ids[i]);
            view.SceneObject.SetActive(shown);
            if (!shown) continue;
            view.Initialize(ids[i]!, quantities[i], false);
            view.SetRewardColorScheme(rewardColor);
        }
    }

    /// <summary>
    /// Replays a gain of <paramref name="progress"/> points from what the bar shows, one level segment after the
    /// other, after any gain still animating. True when a level was completed; false when cancelled first.
    /// </summary>
    public async Task<bool> AnimateProgress(int progress, CancellationToken cancellation)
    {
        try
        {
            while (_isAnimating)
            {
                if (cancellation.IsCancellationRequested) return false;
                await Frames.NextFrame(cancellation);
            }
        }
        catch (OperationCanceledException)
        {
            return false;
        }
        if (cancellation.IsCancellationRequested || _runtimeEventConfiguration is not { } configuration) return false;
        _isAnimating = true;
        try
        {
            var state = _currentProgressBarState;
            var segments = new LevelSegmentCalculator(configuration).GenerateLevelProgressSegments(state.Level, state.EndExperience, progress);
            var completedLevel = false;
            foreach (var segment in segments)
            {
                if (cancellation.IsCancellationRequested) break;
                completedLevel |= await AnimateSegment(segment, cancellation);
            }
            return completedLevel;
        }
        finally
        {
            _isAnimating = false;
        }
    }

    /// <summary>Fills one level from its start to its end points; a filled level pops its reward and shows the next level.</summary>
    private async Task<bool> AnimateSegment(LevelProgressSegment segment, CancellationToken cancellation)
    {
        if (!ConfigureProgressBarForLevel(segment.Level, segment.StartExperience)) return false;
        var tween = new LevelSegmentTween
        {
            FullFillDuration = _fullProgressBarFillDuration, FillEase = _progressBarFillEase,
            BounceScale = _levelUpRewardScalar, BounceDuration = _levelUpRewardScaleDuration, BounceEase = _levelUpRewardScaleEase,
        };
        return await tween.Play(SceneObject, segment, () => _eventProgressSlider?.Value ?? 0f, SetSlider, SetText, _currentLevelRewardRoot?.Transform,
            null,
            () => ConfigureProgressBarForLevel(segment.Level + 1, 0),
            () => ConfigureProgressBarForLevel(segment.Level, segment.EndExperience),
            cancellation);
    }

    private void SetSlider(float value)
    {
        if (_eventProgressSlider != null) _eventProgressSlider.Value = Math.Clamp(value, 0f, 1f);
    }

    private void SetText(string text)
    {
        if (_eventProgressText != null) _eventProgressText.Text = text;
    }

    private static Color FillColor(string? progressBarColor)
    {
        if (ColorUtils.TryParseHtml(progressBarColor, out var color)) return color;
        Logger.LogException(new TopUIEventsPopupException("Failed to parse progress bar color: " + progressBarColor));
        return Color.White;
    }

    private static Color RewardColor(IReadOnlyList<string>? headerColors)
    {
        var strings = (headerColors ?? []).ToArray();
        if (ColorUtils.TryParseColors(strings, out var colors)) return colors!.Length > 0 ? colors[0] : Color.White;
        Logger.LogException(new TopUIEventsPopupException("Failed to parse header colors: " + string.Join(", ", strings)));
        return Color.White;
    }
}
