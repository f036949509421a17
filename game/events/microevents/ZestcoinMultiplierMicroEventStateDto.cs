using System.Text.Json.Serialization;
using Quorvanta.MicroEvents.Runtime;
using Quorvanta.Save.Runtime;

namespace Brewnix.MicroEvents;

/// <summary>The order-currency multiplier's saved record: the held micro event. Saved under "zestcoinMultiplierMicroEventState".</summary>
public sealed class ZestcoinMultiplierMicroEventStateDto : VersionedStateDtoWithDefault<ZestcoinMultiplierMicroEventStateDto>, IMicroEventStateDto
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
