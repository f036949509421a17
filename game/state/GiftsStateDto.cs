using Quorvanta.Save.Runtime;

namespace Brewnix.State;

/// <summary>The gift queue of a board (first in, first out) and the separately shown bought items.</summary>
public class GiftsStateDto : StateDtoWithDefault<GiftsStateDto>, IDeepCopyable<GiftsStateDto>
{
    public List<string>? giftConfigIds;
    public List<SeparateGiftItemDto>? separateGiftsItems;

    public override void ApplyDefaultValues()
    {
        giftConfigIds = new List<string>();
        separateGiftsItems = new List<SeparateGiftItemDto>();
    }

    public GiftsStateDto DeepCopy() => new()
    {
        giftConfigIds = giftConfigIds == null ? null : new List<string>(giftConfigIds),
        separateGiftsItems = separateGiftsItems?.Select(item => item?.DeepCopy()!).ToList(),
    };
}

public class SeparateGiftItemDto : IDeepCopyable<SeparateGiftItemDto>
{
    public string? configId;
    public int count;

    public SeparateGiftItemDto DeepCopy() => new() { configId = configId, count = count };
}
