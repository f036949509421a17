using Engine.Async;
using Engine.Core;

namespace Platform.Ads;

/// <summary>How the player left a shown ad.</summary>
public enum AdViewOutcome
{
    WatchedToEnd,
    ClosedEarly,
}

/// <summary>
/// Puts an ad on the screen until the player leaves it. A presenter of a rewarded ad calls
/// <see cref="AdPlayback.EarnReward"/> the moment the player has watched enough, while the ad is still on the
/// screen, as a network's ad reports it; an ad that ends WatchedToEnd without that call earns its reward as it
/// closes.
/// </summary>
public interface IAdPresenter
{
    Task<AdViewOutcome> PresentAsync(AdPlayback playback, CancellationToken ct);
}

/// <summary>One showing of a full-screen ad, as its presenter sees it.</summary>
public sealed class AdPlayback
{
    private readonly Action? _onReward;

    internal AdPlayback(IFullScreenAd ad, AdReward? reward, Action? onReward)
    {
        Ad = ad;
        Reward = reward;
        _onReward = onReward;
    }

    public IFullScreenAd Ad { get; }

    public AdFormat Format => Ad.Format;

    public string AdUnitId => Ad.AdUnitId;

    /// <summary>What a rewarded ad grants when watched; null for an interstitial.</summary>
    public AdReward? Reward { get; }

    public bool RewardEarned { get; private set; }

    /// <summary>Reports the reward earned now (the ad's reward callback runs at once); once only, and nothing for an interstitial.</summary>
    public void EarnReward()
    {
        if (RewardEarned || Reward == null) return;
        RewardEarned = true;
        try { _onReward?.Invoke(); }
        catch (Exception e) { EngineConsole.LogException(e); }
    }
}

/// <summary>
/// Draws nothing: each ad ends with the next queued outcome (watched to the end when nothing is queued). A
/// watched ad earns its reward on the next frame and closes <see cref="FramesBeforeClose"/> frames later
/// (0: in the same frame), so tests choose whether frames run between the reward and the close. The default
/// of headless runs, and the tests' script.
/// </summary>
public sealed class InstantAdPresenter : IAdPresenter
{
    private readonly Queue<AdViewOutcome> _outcomes = new();
    private readonly List<(AdFormat Format, string AdUnitId)> _presented = new();

    public IReadOnlyList<(AdFormat Format, string AdUnitId)> Presented => _presented;

    /// <summary>Frames the player stays on a watched ad after its reward, before closing it.</summary>
    public int FramesBeforeClose { get; set; }

    /// <summary>The next presented ad ends with <paramref name="outcome"/>.</summary>
    public InstantAdPresenter Script(AdViewOutcome outcome)
    {
        _outcomes.Enqueue(outcome);
        return this;
    }

    public async Task<AdViewOutcome> PresentAsync(AdPlayback playback, CancellationToken ct)
    {
        _presented.Add((playback.Format, playback.AdUnitId));
        var outcome = _outcomes.Count > 0 ? _outcomes.Dequeue() : AdViewOutcome.WatchedToEnd;
        EngineConsole.Log($"{playback.Format} ad {playback.AdUnitId}: not drawn in a headless run; {outcome}.");
        await Frames.NextFrame(ct);
        if (outcome == AdViewOutcome.WatchedToEnd)
        {
            playback.EarnReward();
            for (var i = 0; i < FramesBeforeClose; i++) await Frames.NextFrame(ct);
        }
        return outcome;
    }
}
