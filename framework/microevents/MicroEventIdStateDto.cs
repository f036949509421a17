using System.Text.Json.Serialization;
using Quorvanta.Save.Runtime;

namespace Quorvanta.MicroEvents.Runtime;

/// <summary>
/// The saved record of a micro event kind that keeps nothing but the event it holds ("_microEventId", "i" in the
/// cloud copy); latest version 1. Each kind derives its own record type, saved under its own key.
/// </summary>
public abstract class MicroEventIdStateDto<T> : VersionedStateDtoWithDefault<T>, IMicroEventStateDto where T : MicroEventIdStateDto<T>, new()
{
    [JsonInclude, CloudCopyKey("i")]
    private string? _microEventId;

    [JsonIgnore]
    public override int LatestVersion => 1;

    [JsonIgnore]
    public string? MicroEventId
    {
        get => _microEventId;
        set => _microEventId = value;
    }

    public override void ApplyDefaultValues()
    {
        base.ApplyDefaultValues();
        _microEventId = null;
    }
}
