using Engine.Async;
using Engine.Core;

namespace Platform.Ads;

/// <summary>How the player left a shown ad.</summary>
public enum AdViewOutcome
{
    WatchedToEnd,
    ClosedEarly,
}

/// <summary>Puts an ad on the screen until the player leaves it; the game supplies one that draws it.</summary>
public interface IAdPresenter
{
    Task<AdViewOutcome> PresentAsync(IFullScreenAd ad, CancellationToken ct);
}

/// <summary>
/// Draws nothing: each ad ends on the next frame with the next queued outcome (watched to the end when
/// nothing is queued). The default until the game supplies its own presenter, and the tests' script.
/// </summary>
public sealed class InstantAdPresenter : IAdPresenter
{
    private readonly Queue<AdViewOutcome> _outcomes = new();
    private readonly List<(AdFormat Format, string AdUnitId)> _presented = new();

    public IReadOnlyList<(AdFormat Format, string AdUnitId)> Presented => _presented;

    /// <summary>The next presented ad ends with <paramref name="outcome"/>.</summary>
    public InstantAdPresenter Script(AdViewOutcome outcome)
    {
        _outcomes.Enqueue(outcome);
        return this;
    }

    public async Task<AdViewOutcome> PresentAsync(IFullScreenAd ad, CancellationToken ct)
    {
        _presented.Add((ad.Format, ad.AdUnitId));
        var outcome = _outcomes.Count > 0 ? _outcomes.Dequeue() : AdViewOutcome.WatchedToEnd;
        EngineConsole.Log($"{ad.Format} ad {ad.AdUnitId}: no picture on the desktop; {outcome}.");
        await Frames.NextFrame(ct);
        return outcome;
    }
}
