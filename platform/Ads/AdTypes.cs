namespace Platform.Ads;

/// <summary>The full-screen ad kinds the game shows.</summary>
public enum AdFormat
{
    Rewarded = 1,
    Interstitial = 2,
}

/// <summary>Why an ad could not be loaded or shown.</summary>
public enum AdErrorCode
{
    InternalError = 0,
    InvalidRequest = 1,
    NetworkError = 2,
    NoFill = 3,
    NotInitialized = 4,
    AdAlreadyShown = 5,
    AdNotReady = 6,
    ShowFailed = 7,
}

public sealed record AdError(AdErrorCode Code, string Message)
{
    public override string ToString() => $"{Code} ({(int)Code}): {Message}";

    internal static AdError Of(AdErrorCode code) => new(code, code switch
    {
        AdErrorCode.InternalError => "Internal error.",
        AdErrorCode.InvalidRequest => "Invalid ad request.",
        AdErrorCode.NetworkError => "The ad network could not be reached.",
        AdErrorCode.NoFill => "No ad to show.",
        AdErrorCode.NotInitialized => "The ads have not been initialised.",
        AdErrorCode.AdAlreadyShown => "The ad was already shown.",
        AdErrorCode.AdNotReady => "The ad is not ready to be shown.",
        AdErrorCode.ShowFailed => "The ad could not be shown.",
        _ => "Unknown error.",
    });
}

/// <summary>What a watched rewarded ad grants, as the ad network describes it.</summary>
public sealed record AdReward(string Type, double Amount);

/// <summary>A loaded ad, or the error that stopped the load; exactly one of the two is set.</summary>
public sealed record AdLoadResult<TAd>(TAd? Ad, AdError? Error) where TAd : class;

/// <summary>The ad network's report after a successful start.</summary>
public sealed record AdsInitializationStatus(string Description);

/// <summary>Request settings applied to every ad request.</summary>
public sealed record AdRequestConfiguration(bool TagForChildDirectedTreatment = false, bool TagForUnderAgeOfConsent = false);
