using Quorvanta.Save.Runtime;

namespace Brewnix.State;

/// <summary>Generator experience waiting to be collected, one entry per experience item id.</summary>
public class GeneratorsUpStateDto : StateDtoWithDefault<GeneratorsUpStateDto>, IDeepCopyable<GeneratorsUpStateDto>
{
    public List<GeneratorsUpItemDto>? generatorsUpItems;

    public override void ApplyDefaultValues() => generatorsUpItems = new List<GeneratorsUpItemDto>();

    public GeneratorsUpStateDto DeepCopy() => new() { generatorsUpItems = generatorsUpItems?.Select(item => item?.DeepCopy()!).ToList() };
}

public class GeneratorsUpItemDto : IDeepCopyable<GeneratorsUpItemDto>
{
    public string? configId;
    public int xp;

    public GeneratorsUpItemDto DeepCopy() => new() { configId = configId, xp = xp };
}
