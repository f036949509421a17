namespace Platform.Device.Review;

/// <summary>
/// The store's in-app review: first request a review flow, then launch it with the information the request
/// gave. Each step completes over frames on the main thread. The game learns only whether a step failed,
/// never whether the player rated.
/// </summary>
public interface IReviewService
{
    Task<ReviewFlowRequest> RequestReviewFlowAsync(CancellationToken ct = default);

    /// <summary>Launches the flow of <paramref name="info"/>; each <see cref="ReviewInfo"/> may be launched once.</summary>
    Task<ReviewErrorCode> LaunchReviewFlowAsync(ReviewInfo info, CancellationToken ct = default);
}

/// <summary>The ticket for one review flow, handed out by a successful request.</summary>
public sealed class ReviewInfo
{
    private int _launched;

    /// <summary>Marks the ticket used; false when it was used before.</summary>
    internal bool TryUse() => Interlocked.Exchange(ref _launched, 1) == 0;
}

/// <summary>The result of a request: <see cref="Info"/> is set exactly when <see cref="Error"/> is NoError.</summary>
public sealed record ReviewFlowRequest(ReviewErrorCode Error, ReviewInfo? Info)
{
    public static ReviewFlowRequest Failed(ReviewErrorCode error) =>
        error == ReviewErrorCode.NoError ? throw new ArgumentException("A failed request needs an error code.", nameof(error)) : new(error, null);

    public static ReviewFlowRequest Succeeded() => new(ReviewErrorCode.NoError, new ReviewInfo());
}
