using Quorvanta.Inventory.Runtime;
using Quorvanta.Save.Runtime;

namespace Brewnix.State;

/// <summary>
/// The gift queue of a board (first in, first out), the separately shown bought items, and grants held until their
/// feature can take them (card packs, micro events; the main board only; none in records written before them).
/// </summary>
public class GiftsStateDto : StateDtoWithDefault<GiftsStateDto>, IDeepCopyable<GiftsStateDto>
{
    public List<string>? giftConfigIds;
    public List<SeparateGiftItemDto>? separateGiftsItems;
    public List<InventoryTransaction>? heldInventoryItems;

    public override void ApplyDefaultValues()
    {
        giftConfigIds = new List<string>();
        separateGiftsItems = new List<SeparateGiftItemDto>();
        heldInventoryItems = new List<InventoryTransaction>();
    }

    public GiftsStateDto DeepCopy() => new()
    {
        giftConfigIds = giftConfigIds == null ? null : new List<string>(giftConfigIds),
        separateGiftsItems = separateGiftsItems?.Select(item => item?.DeepCopy()!).ToList(),
        heldInventoryItems = heldInventoryItems?.Select(t => t == null ? null! : new InventoryTransaction(t.InventoryIdentifier, t.Quantity)).ToList(),
    };
}

public class SeparateGiftItemDto : IDeepCopyable<SeparateGiftItemDto>
{
    public string? configId;
    public int count;

    public SeparateGiftItemDto DeepCopy() => new() { configId = configId, count = count };
}
