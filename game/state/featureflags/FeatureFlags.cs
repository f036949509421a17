using System.Text.Json.Serialization;

namespace Brewnix.FeatureFlags;

/// <summary>Features that a board scene may switch off.</summary>
public enum FeatureFlagType
{
    Tutorial = 0,
    BubbledItems = 1,
    DeleteAndSellItems = 2,
    Storage = 3,
    Shop = 4,
    Vip = 5,
    WeeklyEvents = 6,
}

/// <summary>One feature's switch in a flag list.</summary>
public class FeatureFlagState
{
    [JsonInclude] public FeatureFlagType _feature;
    [JsonInclude] public bool _enabled;

    public FeatureFlagState()
    {
    }

    public FeatureFlagState(FeatureFlagType feature, bool enabled)
    {
        _feature = feature;
        _enabled = enabled;
    }

    [JsonIgnore] public FeatureFlagType Feature => _feature;
    [JsonIgnore] public bool Enabled => _enabled;
}

/// <summary>
/// A designer list of feature switches (a data asset). It may not name a feature twice: the first query
/// then fails with the duplicate key.
/// </summary>
public class FeatureFlagsConfig
{
    public FeatureFlagState[] _featureFlagStates = Array.Empty<FeatureFlagState>();

    private Dictionary<FeatureFlagType, bool>? _featureFlagStatesDict;

    /// <summary>The listed value, or <paramref name="defaultEnabledValue"/> when the list does not name the feature.</summary>
    public bool GetFeatureFlagState(FeatureFlagType feature, bool defaultEnabledValue) =>
        FlagsByFeature().TryGetValue(feature, out var enabled) ? enabled : defaultEnabledValue;

    public bool ContainsFlagForFeature(FeatureFlagType feature) => FlagsByFeature().ContainsKey(feature);

    // Built once, on the first query, and kept.
    private Dictionary<FeatureFlagType, bool> FlagsByFeature()
    {
        if (_featureFlagStatesDict != null) return _featureFlagStatesDict;
        var flags = new Dictionary<FeatureFlagType, bool>();
        foreach (var state in _featureFlagStates ?? Array.Empty<FeatureFlagState>())
        {
            if (state != null) flags.Add(state.Feature, state.Enabled);
        }
        return _featureFlagStatesDict = flags;
    }
}
