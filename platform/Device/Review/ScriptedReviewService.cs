using Engine.Async;

namespace Platform.Device.Review;

/// <summary>
/// The review flow with outcomes the caller chooses: queued codes for requests and launches (NoError once
/// a queue is empty), each step completing on the next frame. <see cref="DesktopReviewService"/> is this
/// with nothing queued; tests queue failures.
/// </summary>
public class ScriptedReviewService : IReviewService
{
    private readonly Queue<ReviewErrorCode> _requestOutcomes = new();
    private readonly Queue<ReviewErrorCode> _launchOutcomes = new();

    public int RequestCount { get; private set; }

    public int LaunchCount { get; private set; }

    /// <summary>The next request ends with <paramref name="code"/>.</summary>
    public ScriptedReviewService ScriptRequest(ReviewErrorCode code)
    {
        _requestOutcomes.Enqueue(code);
        return this;
    }

    /// <summary>The next launch ends with <paramref name="code"/>.</summary>
    public ScriptedReviewService ScriptLaunch(ReviewErrorCode code)
    {
        _launchOutcomes.Enqueue(code);
        return this;
    }

    public async Task<ReviewFlowRequest> RequestReviewFlowAsync(CancellationToken ct = default)
    {
        RequestCount++;
        var code = _requestOutcomes.Count > 0 ? _requestOutcomes.Dequeue() : ReviewErrorCode.NoError;
        await Frames.NextFrame(ct);
        return code == ReviewErrorCode.NoError ? ReviewFlowRequest.Succeeded() : ReviewFlowRequest.Failed(code);
    }

    public async Task<ReviewErrorCode> LaunchReviewFlowAsync(ReviewInfo info, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(info);
        LaunchCount++;
        var code = _launchOutcomes.Count > 0 ? _launchOutcomes.Dequeue() : ReviewErrorCode.NoError;
        await Frames.NextFrame(ct);
        if (!info.TryUse()) return ReviewErrorCode.ErrorLaunchingFlow;
        if (code == ReviewErrorCode.NoError) OnFlowShown();
        return code;
    }

    /// <summary>Called when a launched flow would have shown the store's dialog.</summary>
    protected virtual void OnFlowShown() { }
}
