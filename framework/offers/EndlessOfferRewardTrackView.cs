/*
 * Draws an offer's repeating reward track and replays point gains on it. InitializeProgressBar
 * must run first: it stores the offer that the other methods read. ConfigureProgressBarForLevel
 * then paints one level and records it in _currentProgressBarState, and AnimateProgress starts the
 * next gain from that record. It cuts the gain into segments with LevelSegmentCalculator and plays
 * them in turn through LevelSegmentTween, whose callbacks paint levels through the same method.
 * The _isAnimating flag makes a later gain wait for the one in progress.
 */
using Engine.Async;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.Offers.Runtime;

/// <summary>
/// Thrown when a level is to be shown before an offer is bound; for colours that don't parse it is
/// only logged, and white is used instead.
/// </summary>
public sealed class EndlessOfferRewardTrackViewException(string message) : Exception(message);

/// <summary>
/// The reward-track bar of an endless offer: the current level's points against its tier's need, the track
/// currency and the tier's rewards. A gain is replayed level by level (the tiers repeat), at one speed for every
/// level, and a completed level bounces its rewards before the next level starts empty. It only shows: the
/// controller grants the tiers when a panel is claimed.
/// </summary>
public sealed class EndlessOfferRewardTrackView : SceneBehaviour
{
    public OfferViewsConfig? _viewsConfig;
    public ProgressBar? _rewardTrackSlider;
    public Image? _sliderFillImage;
    public Label? _offerRewardTrackProgressText;
    public float _progressTextShade = 0.1f;
    public Image? _rewardTrackCurrencyIcon;
    /// <summary>
    /// The number of views caps the rewards shown: with three views and five rewards, the last two
    /// don't appear.
    /// </summary>
    public List<InventoryItemAndQuantityViewBase> _currentLevelRewardViews = new();
    public SceneObject? _currentLevelRewardRoot;
    public float _fullProgressBarFillDuration = 1f;
    public Ease _progressBarFillEase = Ease.InOutQuad;
    public float _levelUpRewardScalar = 1.2f;
    public float _levelUpRewardScaleDuration = 0.5f;
    public Ease _levelUpRewardScaleEase = Ease.OutQuad;

    private FirestoreEndlessOfferData? _offerData;
    private EndlessOfferStateDto? _offerState;
    private bool _isAnimating;
    /// <summary>
    /// What the bar last showed. The next gain starts from its Level and EndExperience, so code
    /// that repaints the bar must keep it in step.
    /// </summary>
    private LevelProgressSegment _currentProgressBarState = new(0, 0, 0, 0);

    public LevelProgressSegment CurrentProgressBarState => _currentProgressBarState;

    public bool IsAnimating => _isAnimating;

    /// <summary>Binds the offer; with a track, shows its currency and the entry's level and points.</summary>
    public void InitializeProgressBar(FirestoreEndlessOfferData offerData, EndlessOfferStateDto offerState)
    {
        _offerData = offerData ?? throw new ArgumentNullException(nameof(offerData));
        _offerState = offerState ?? throw new ArgumentNullException(nameof(offerState));
        // The offer is stored before this return, so an offer without a track is still bound but
        // leaves the bar unpainted.
        if (!offerData.HasRewardTrack) return;
        if (_rewardTrackCurrencyIcon != null) _rewardTrackCurrencyIcon.Sprite = _viewsConfig?.GetCurrencySprite(offerData.CurrencyId);
        ConfigureProgressBarForLevel(offerState.CurrentRewardTrackIndex, offerState.CurrentRewardTrackExperience);
    }

    /// <summary>Shows <paramref name="level"/> at <paramref name="points"/>: the fill, "points/need" and the tier's rewards.</summary>
    public void ConfigureProgressBarForLevel(int level, int points)
    {
        var offer = _offerData ?? throw new EndlessOfferRewardTrackViewException("The reward track has no offer to show.");
        var needed = offer.GetXpForNextLevel(level) ?? 0;
        // Start and end are both the given points because this is a resting position, not a
        // movement.
        _currentProgressBarState = new LevelProgressSegment(level, points, points, needed);
        // The cast keeps the fraction: 30 of 40 points gives 0.75, where integer division would
        // give 0. A need of 0 shows an empty bar instead of dividing by zero.
        SetSlider(needed > 0 ? points / (float)needed : 0f);
        var barColor = ParseBarColor(offer.RewardTrackProgressBarColor);
        if (_sliderFillImage != null) _sliderFillImage.Color = barColor;
        // Points above the need are capped in the text only; the recorded state keeps the full
        // number. With 60 points and a need of 50, the text gets 50.
        SetText(LevelSegmentTween.FormatProgress(Math.Min(points, needed), needed));
        if (_offerRewardTrackProgressText != null)
        {
            _offerRewardTrackProgressText.OutlineColor = OutlineColors.To8Bit(ColorUtils.TintOrShade(barColor, -_progressTextShade));
            // A width already set on the label is kept; the default is used only when there is
            // none.
            if (_offerRewardTrackProgressText.OutlineWidth <= 0) _offerRewardTrackProgressText.OutlineWidth = DynamicElement.DefaultOutlineWidth;
        }
        ShowRewards(offer, level);
    }

    private void ShowRewards(FirestoreEndlessOfferData offer, int level)
    {
        var tiers = offer.RewardTrackTiers;
        // With three tiers, level 7 shows tier 1 (7 % 3). A negative level, a missing list or a
        // null tier leaves no rewards, so the loop below hides the views.
        var tier = tiers is { Count: > 0 } && level >= 0 ? tiers[level % tiers.Count] : null;
        // Null entries are dropped first, so that reward i and view i match without gaps.
        var rewards = tier?.Reward?.Where(r => r != null).Select(r => r!).ToList() ?? [];
        var color = RewardColor(offer.HeaderColors);
        for (var i = 0; i < _currentLevelRewardViews.Count; i++)
        {
            var view = _currentLevelRewardViews[i];
            if (view == null) continue;
            view.SceneObject.SetActive(i < rewards.Count);
            if (i >= rewards.Count) continue;
            view.Initialize(rewards[i].InventoryIdentifier, rewards[i].Quantity, false);
            view.SetRewardColorScheme(color);
        }
    }

    /// <summary>
    /// Replays a gain of <paramref name="progress"/> points from what the bar shows, after any gain still animating;
    /// true when a level was completed, false when cancelled first.
    /// </summary>
    public async Task<bool> AnimateProgress(int progress, CancellationToken cancellation)
    {
        try
        {
            await Frames.WaitWhile(() => _isAnimating, cancellation);
        }
        catch (OperationCanceledException)
        {
            return false;
        }
        if (cancellation.IsCancellationRequested || _offerData is not { } offer) return false;
        _isAnimating = true;
        try
        {
            // Read only after the wait, so this gain continues from where the previous one left
            // the bar.
            var shown = _currentProgressBarState;
            var segments = new LevelSegmentCalculator(offer).GenerateLevelProgressSegments(shown.Level, shown.EndExperience, progress);
            var completed = false;
            foreach (var segment in segments)
            {
                if (cancellation.IsCancellationRequested) break;
                // The |= operator awaits the segment even when completed is already true; a
                // short-circuiting || would skip the segments after the first completed level.
                completed |= await AnimateProgressSegment(segment, cancellation);
            }
            return completed;
        }
        finally
        {
            // Cleared in finally, so a cancelled or failed replay doesn't leave later gains
            // waiting forever.
            _isAnimating = false;
        }
    }

    private Task<bool> AnimateProgressSegment(LevelProgressSegment segment, CancellationToken cancellation)
    {
        // Paints the segment's level at its starting points before the tween is played, so the
        // rewards and the need belong to that level.
        ConfigureProgressBarForLevel(segment.Level, segment.StartExperience);
        var tween = new LevelSegmentTween
        {
            FullFillDuration = _fullProgressBarFillDuration, FillEase = _progressBarFillEase,
            BounceScale = _levelUpRewardScalar, BounceDuration = _levelUpRewardScaleDuration, BounceEase = _levelUpRewardScaleEase,
        };
        // Both painting callbacks go through ConfigureProgressBarForLevel, one for the next level
        // at 0 points and one for this level at the segment's end, so the recorded state moves
        // along with the picture.
        return tween.Play(SceneObject, segment, () => _rewardTrackSlider?.Value ?? 0f, SetSlider, SetText, _currentLevelRewardRoot?.Transform,
            () => SoundEffectsManager.Instance?.PlayRewardSound(true),
            () => ConfigureProgressBarForLevel(segment.Level + 1, 0),
            () => ConfigureProgressBarForLevel(segment.Level, segment.EndExperience),
            cancellation, emptyBarWhenNoNeed: true);
    }

    private void SetSlider(float value)
    {
        // The clamp keeps the bar at full when the points exceed the need.
        if (_rewardTrackSlider != null) _rewardTrackSlider.Value = Math.Clamp(value, 0f, 1f);
    }

    private void SetText(string text)
    {
        if (_offerRewardTrackProgressText != null) _offerRewardTrackProgressText.Text = text;
    }

    /// <summary>
    /// Runs each time a level is painted, so a colour that doesn't parse is logged again on every
    /// repaint during a replay.
    /// </summary>
    private static Color ParseBarColor(string? text)
    {
        if (ColorUtils.TryParseHtml(text, out var color)) return color;
        Logger.LogException(new EndlessOfferRewardTrackViewException("Failed to parse progress bar color: " + text));
        return Color.White;
    }

    private static Color RewardColor(IReadOnlyList<string>? headerColors)
    {
        var texts = (headerColors ?? []).ToArray();
        // No header colours is a normal case and gives white without logging; only texts that fail
        // to parse are logged.
        if (texts.Length == 0) return Color.White;
        if (ColorUtils.TryParseColors(texts, out var colors)) return colors![0];
        Logger.LogException(new EndlessOfferRewardTrackViewException("Failed to parse header colors: " + string.Join(", ", texts)));
        return Color.White;
    }
}
