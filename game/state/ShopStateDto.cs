/*
 * Holds the shop's refresh time, prices, counters and item lists. Defaults take the next refresh
 * from the local clock, so records made on different days differ. The record only stores that
 * time; it does nothing by itself when the time passes. DeepCopy clones the record and then
 * rebuilds the four lists, relying on each item type to clone itself.
 */
using Engine.Core;
using Quorvanta.Save.Runtime;

namespace Brewnix.State;

/// <summary>The shop's daily state: deals, refreshes, the free gift and what was bought today.</summary>
public class ShopStateDto : StateDtoWithDefault<ShopStateDto>, IDeepCopyable<ShopStateDto>
{
    /// <summary>When the daily deals refresh next.</summary>
    public DateTime refreshDate;

    /// <summary>Gem price of the next paid refresh.</summary>
    public int refreshPrice;

    public int freeRefreshCount;
    public int forcedInitialDailyItemsIndex;
    public List<int>? usedDailyIndexes;
    public bool dailyFreeGift;
    public List<ShopDailyItemDto>? dailyItems;
    public List<ShopBoxItemDto>? boxItems;
    public List<ShopExtraItemDto>? energyItems;
    public bool claimedFirstOutOfEnergy;

    public override void ApplyDefaultValues()
    {
        // Drops the time of day and adds one day: 14:30 on the 5th gives 00:00 on the 6th, and so
        // does exactly 00:00 on the 5th.
        refreshDate = GetNextDailyDealsRefreshDate();
        refreshPrice = 0;
        freeRefreshCount = 1;
        forcedInitialDailyItemsIndex = 0;
        usedDailyIndexes = new List<int>();
        dailyFreeGift = true;
        dailyItems = new List<ShopDailyItemDto>();
        boxItems = new List<ShopBoxItemDto>();
        energyItems = new List<ShopExtraItemDto>();
        claimedFirstOutOfEnergy = false;
    }

    /// <summary>00:00 of the day after <paramref name="now"/> (local now when absent).</summary>
    public static DateTime GetNextDailyDealsRefreshDate(DateTime? now = null) => (now ?? Clock.LocalNow).Date.AddDays(1);

    public ShopStateDto DeepCopy()
    {
        // Numbers, flags and the date are complete after this clone, but the lists are still
        // shared until the next lines replace them. Null lists stay null, and null items keep
        // their position.
        var copy = (ShopStateDto)MemberwiseClone();
        copy.usedDailyIndexes = usedDailyIndexes == null ? null : new List<int>(usedDailyIndexes);
        copy.dailyItems = dailyItems?.Select(item => item?.DeepCopy()!).ToList();
        copy.boxItems = boxItems?.Select(item => item?.DeepCopy()!).ToList();
        copy.energyItems = energyItems?.Select(item => item?.DeepCopy()!).ToList();
        return copy;
    }
}

/// <summary>
/// Holds only numbers, so the shallow clone is already independent; a list or object field added
/// here would be shared between copies.
/// </summary>
public class ShopDailyItemDto : IDeepCopyable<ShopDailyItemDto>
{
    public int dailyItemId;
    public int availableCount;

    public ShopDailyItemDto DeepCopy() => (ShopDailyItemDto)MemberwiseClone();
}

public class ShopBoxItemDto : IDeepCopyable<ShopBoxItemDto>
{
    public int boxItemId;
    public float price;
    public int countDaily;

    public ShopBoxItemDto DeepCopy() => (ShopBoxItemDto)MemberwiseClone();
}

public class ShopExtraItemDto : IDeepCopyable<ShopExtraItemDto>
{
    public int extraItemId;
    public int availableCount;
    public float price;

    public ShopExtraItemDto DeepCopy() => (ShopExtraItemDto)MemberwiseClone();
}
