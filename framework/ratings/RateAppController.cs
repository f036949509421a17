using System.Text.Json.Serialization;
using Quorvanta.Features.Runtime;
using Quorvanta.Save.Runtime;

namespace Quorvanta.Ratings.Runtime;

/// <summary>
/// Stand-in for the rating feature until it is built: its saved record and the two facts the game reads
/// (whether a store review should be requested, how many were). No review flow yet.
/// </summary>
public class RateAppController : FeatureController<RateAppState>
{
    public const string RATE_APP_STATE_KEY = "rateAppState";

    public override string FeaturePersistentStateKey => RATE_APP_STATE_KEY;

    public bool ShouldPromptRating => FeatureState?._shouldPromptRating ?? false;

    public int TimesPromptRequested => FeatureState?._timesPromptRequested ?? 0;
}

/// <summary>Whether the store's review should be requested, and how many review flows completed.</summary>
public class RateAppState : VersionedStateDtoWithDefault<RateAppState>
{
    [JsonInclude]
    [JsonPropertyName("spr")]
    public bool _shouldPromptRating;

    [JsonInclude]
    [JsonPropertyName("tpr")]
    public int _timesPromptRequested;

    public override int LatestVersion => 1;

    public override void ApplyDefaultValues()
    {
        base.ApplyDefaultValues();
        _shouldPromptRating = false;
    }
}
