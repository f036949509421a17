using Platform.Device;
using Platform.Device.Review;
using Quorvanta.Features.Runtime;

namespace Quorvanta.Ratings.Runtime;

/// <summary>
/// The rating feature: keeps whether the store's own review dialog should be requested (set by a full-star
/// choice in <see cref="RateAppPopup"/>) and how many review flows completed, and requests the review
/// (<see cref="TryPromptRating"/>), one request at a time.
/// </summary>
public class RateAppController : FeatureController<RateAppState>
{
    public const string RATE_APP_STATE_KEY = "rateAppState";

    private bool _isPrompting;

    public override string FeaturePersistentStateKey => RATE_APP_STATE_KEY;

    public bool ShouldPromptRating => FeatureState?.ShouldPromptRating ?? false;

    public int TimesPromptRequested => FeatureState?.TimesPromptRequested ?? 0;

    /// <summary>Whether a review request runs.</summary>
    public bool IsPrompting => _isPrompting;

    /// <summary>Scene setting: the store's review service; none uses the device's.</summary>
    public IReviewService? _reviewService;

    public void SetShouldPromptRating(bool shouldPromptRating)
    {
        if (FeatureState == null) return;
        FeatureState.SetShouldPromptRating(shouldPromptRating);
        SavePersistentData();
    }

    public void ResetTimesPromptRequested()
    {
        if (FeatureState == null) return;
        FeatureState.ResetTimesPromptRequested();
        SavePersistentData();
    }

    /// <summary>
    /// Requests the store's review flow and launches it, when the flag is set and no request runs. True when
    /// both steps reported no error: the flag is then cleared and one request counted, and the state saved.
    /// A step's error is logged by its name and answers false, leaving the flag and the count as they were.
    /// </summary>
    public async Task<bool> TryPromptRating()
    {
        if (!ShouldPromptRating || _isPrompting) return false;
        _isPrompting = true;
        try
        {
            var review = _reviewService ?? DeviceServices.Review;
            var request = await review.RequestReviewFlowAsync(DestroyCancellationToken);
            if (request.Error != ReviewErrorCode.NoError || request.Info == null)
            {
                LogRateAppControllerException(string.Format("Android RequestReviewFlow failed with error code {0}", request.Error));
                return false;
            }
            var launch = await review.LaunchReviewFlowAsync(request.Info, DestroyCancellationToken);
            if (launch != ReviewErrorCode.NoError)
            {
                LogRateAppControllerException(string.Format("Android LaunchReviewFlow failed with error code {0}", launch));
                return false;
            }
            Logger.Log("RateAppController: PromptRating succeeded on Android.", LogLevel.Debug);
            var state = FeatureState!;
            state.SetShouldPromptRating(false);
            state.IncrementTimesPromptRequested();
            SavePersistentData();
            return true;
        }
        finally
        {
            _isPrompting = false;
        }
    }

    // Raised and caught at once, so the report carries a stack trace.
    private static void LogRateAppControllerException(string message)
    {
        try
        {
            throw new RateAppControllerException(message);
        }
        catch (RateAppControllerException e)
        {
            Logger.LogException(e);
        }
    }
}
