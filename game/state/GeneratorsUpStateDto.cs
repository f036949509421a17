using Quorvanta.Save.Runtime;

namespace Brewnix.State;

/// <summary>
/// Generator experience waiting to be collected, one entry per experience item id. Locally saved under the field
/// names; in the cloud copy under the short keys.
/// </summary>
public class GeneratorsUpStateDto : StateDtoWithDefault<GeneratorsUpStateDto>, IDeepCopyable<GeneratorsUpStateDto>
{
    [CloudCopyKey("gui")] public List<GeneratorsUpItemDto>? generatorsUpItems;

    public override void ApplyDefaultValues() => generatorsUpItems = new List<GeneratorsUpItemDto>();

    public GeneratorsUpStateDto DeepCopy() => new() { generatorsUpItems = generatorsUpItems?.Select(item => item?.DeepCopy()!).ToList() };
}

public class GeneratorsUpItemDto : IDeepCopyable<GeneratorsUpItemDto>
{
    [CloudCopyKey("ci")] public string? configId;
    [CloudCopyKey("xp")] public int xp;

    public GeneratorsUpItemDto DeepCopy() => new() { configId = configId, xp = xp };
}
