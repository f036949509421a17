using Quorvanta.Save.Runtime;

namespace Brewnix.State;

/// <summary>The cafe: interior items bought in the starting zone and the opened zones with their items.</summary>
public class CafeStateDto : StateDtoWithDefault<CafeStateDto>, IDeepCopyable<CafeStateDto>
{
    public List<CafeInteriorDto>? cafeItems;
    public List<CafeUnlockDto>? unlockItems;

    public override void ApplyDefaultValues()
    {
        cafeItems = new List<CafeInteriorDto>();
        unlockItems = new List<CafeUnlockDto>();
    }

    public CafeStateDto DeepCopy() => new()
    {
        cafeItems = CafeInteriorDto.CopyAll(cafeItems),
        unlockItems = unlockItems?.Select(zone => zone?.DeepCopy()!).ToList(),
    };
}

public class CafeInteriorDto : IDeepCopyable<CafeInteriorDto>
{
    public string? id;

    public CafeInteriorDto DeepCopy() => new() { id = id };

    internal static List<CafeInteriorDto>? CopyAll(List<CafeInteriorDto>? items) => items?.Select(item => item?.DeepCopy()!).ToList();
}

public class CafeUnlockDto : IDeepCopyable<CafeUnlockDto>
{
    /// <summary>The zone.</summary>
    public string? id;

    /// <summary>Interior items bought in that zone.</summary>
    public List<CafeInteriorDto>? cafeItems;

    public CafeUnlockDto DeepCopy() => new() { id = id, cafeItems = CafeInteriorDto.CopyAll(cafeItems) };
}
