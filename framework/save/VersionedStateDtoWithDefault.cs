using System.Text.Json.Serialization;

namespace Quorvanta.Save.Runtime;

/// <summary>A state record that carries the format version it was written in, so newer code can upgrade it.</summary>
public abstract class VersionedStateDtoWithDefault<T> : StateDtoWithDefault<T> where T : VersionedStateDtoWithDefault<T>, new()
{
    /// <summary>The format version of the data as stored.</summary>
    [JsonInclude]
    [JsonPropertyName("version")]
    public int version;

    /// <summary>The version the current code writes.</summary>
    [JsonIgnore]
    public abstract int LatestVersion { get; }

    [JsonIgnore]
    public bool IsMigratedToLatestVersion => version == LatestVersion;

    /// <summary>Sets the version to the latest; records override this and call it first.</summary>
    public override void ApplyDefaultValues() => version = LatestVersion;
}
