using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Tweening;

namespace Quorvanta.Utils.Runtime;

/// <summary>
/// One level segment of a progress bar replayed as a tween: the fill moves from the segment's start to its end at a
/// speed where a full bar takes <see cref="FullFillDuration"/>, while the label counts the points ("{0}/{1}"); a
/// completed level then bounces the rewards up and back. The bar's owner says what to show after the fill.
/// </summary>
public sealed class LevelSegmentTween
{
    public const string ProgressTextFormat = "{0}/{1}";

    public float FullFillDuration = 1f;
    public Ease FillEase = Ease.InOutQuad;
    public float BounceScale = 1.2f;
    public float BounceDuration = 0.5f;
    public Ease BounceEase = Ease.OutQuad;

    /// <summary>"points/need" as the bars show it.</summary>
    public static string FormatProgress(int points, int needed) => string.Format(CultureInfo.InvariantCulture, ProgressTextFormat, points, needed);

    /// <summary>
    /// Plays <paramref name="segment"/> on the bar of <paramref name="owner"/> (killed with it, or when cancelled): the
    /// fill through <paramref name="getFill"/> and <paramref name="setFill"/>, the count through <paramref name="showCount"/>,
    /// then for a completed level <paramref name="onLevelCompleted"/>, the bounce of <paramref name="rewardRoot"/> and
    /// <paramref name="afterCompletedLevel"/>; else <paramref name="afterPartialLevel"/>. Completes when all has played
    /// (or was cut short); answers whether the level was completed.
    /// </summary>
    public async Task<bool> Play(SceneObject owner, LevelProgressSegment segment, Func<float> getFill, Action<float> setFill, Action<string> showCount,
        Transform? rewardRoot, Action? onLevelCompleted, Action afterCompletedLevel, Action afterPartialLevel, CancellationToken cancellation,
        bool emptyBarWhenNoNeed = false)
    {
        var max = segment.MaxExperience;
        var noNeed = emptyBarWhenNoNeed ? 0f : 1f;
        var from = max > 0 ? Math.Clamp(segment.StartExperience / (float)max, 0f, 1f) : noNeed;
        var to = max > 0 ? Math.Clamp(segment.EndExperience / (float)max, 0f, 1f) : noNeed;
        var duration = Math.Max(0f, (to - from) * FullFillDuration);
        var counted = (float)segment.StartExperience;
        var sequence = Tween.Sequence()
            .Append(Tween.To(getFill, setFill, to, duration).SetEase(FillEase))
            .Join(Tween.To(() => counted, value =>
            {
                counted = value;
                showCount(FormatProgress((int)MathF.Round(value), max));
            }, segment.EndExperience, duration));
        var completed = max > 0 && segment.EndExperience >= max;
        if (completed)
        {
            if (onLevelCompleted != null)
                _ = sequence.AppendCallback(() =>
                {
                    if (!cancellation.IsCancellationRequested) onLevelCompleted();
                });
            if (rewardRoot != null)
            {
                var half = BounceDuration / 2f;
                _ = sequence.Append(rewardRoot.DoScale(new Vector2(BounceScale), half).SetEase(BounceEase))
                    .Append(rewardRoot.DoScale(Vector2.One, half).SetEase(BounceEase));
            }
        }
        _ = sequence.AppendCallback(() =>
        {
            if (cancellation.IsCancellationRequested) return;
            if (completed) afterCompletedLevel();
            else afterPartialLevel();
        });
        _ = sequence.SetLink(owner);
        using var registration = cancellation.Register(() => sequence.Kill());
        try
        {
            await sequence.AsTask();
        }
        catch (OperationCanceledException)
        {
            // Killed: cancelled, or the bar went away.
        }
        return completed;
    }
}
