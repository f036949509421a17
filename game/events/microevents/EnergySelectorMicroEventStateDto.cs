using System.Text.Json.Serialization;
using Quorvanta.MicroEvents.Runtime;
using Quorvanta.Save.Runtime;

namespace Brewnix.MicroEvents;

/// <summary>
/// The energy selector's saved record: the held micro event and the selected tier. Saved under
/// "energySelectorMicroEventState" by field name; the cloud copy uses the short keys.
/// </summary>
public sealed class EnergySelectorMicroEventStateDto : VersionedStateDtoWithDefault<EnergySelectorMicroEventStateDto>, IMicroEventStateDto
{
    [JsonInclude, CloudCopyKey("i")]
    private string? _microEventId;

    [JsonInclude, CloudCopyKey("esi")]
    private int _energySelectorIndex;

    [JsonIgnore]
    public override int LatestVersion => 1;

    [JsonIgnore]
    public string? MicroEventId
    {
        get => _microEventId;
        set => _microEventId = value;
    }

    [JsonIgnore]
    public int EnergySelectorIndex
    {
        get => _energySelectorIndex;
        set => _energySelectorIndex = value;
    }

    public override void ApplyDefaultValues()
    {
        base.ApplyDefaultValues();
        _microEventId = null;
        _energySelectorIndex = 0;
    }
}
