/*
 * Saved state of the rating feature. RateAppController changes it through the methods here, which
 * touch memory only, so the controller saves after each change.
 */
using System.Text.Json.Serialization;
using Quorvanta.Save.Runtime;

namespace Quorvanta.Ratings.Runtime;

/// <summary>Whether the store's review should be requested ("spr"), and how many review flows completed ("tpr").</summary>
public class RateAppState : VersionedStateDtoWithDefault<RateAppState>
{
    /// <summary>
    /// JsonInclude is what gets a private field written; the public properties are ignored so no
    /// value is stored twice.
    /// </summary>
    [JsonInclude, JsonPropertyName("spr")]
    private bool _shouldPromptRating;

    [JsonInclude, JsonPropertyName("tpr")]
    private int _timesPromptRequested;

    [JsonIgnore] public override int LatestVersion => 1;

    [JsonIgnore] public bool ShouldPromptRating => _shouldPromptRating;

    [JsonIgnore] public int TimesPromptRequested => _timesPromptRequested;

    public void SetShouldPromptRating(bool shouldPromptRating) => _shouldPromptRating = shouldPromptRating;

    public void IncrementTimesPromptRequested() => _timesPromptRequested++;

    public void ResetTimesPromptRequested() => _timesPromptRequested = 0;

    /// <summary>
    /// Clears only the flag; a count of 3 stays 3.
    /// </summary>
    public override void ApplyDefaultValues()
    {
        base.ApplyDefaultValues();
        _shouldPromptRating = false;
    }
}
