using Brewnix.State;

namespace Brewnix.Configs;

/// <summary>A currency pickup: the amount it credits.</summary>
public class CurrencyConfig
{
    public string? itemId;
    public int count;
}

/// <summary>A bubble: the item offered inside, how long it lasts and what a burst bubble leaves.</summary>
public class BubbleItemConfig
{
    public string? offerItemId;

    /// <summary>Seconds until the bubble bursts.</summary>
    public int duration;

    /// <summary>The first of these that is unlocked picks the left-behind item at the same index.</summary>
    public string[] missedItemsValidation = Array.Empty<string>();

    public string[] missedItemsId = Array.Empty<string>();

    /// <summary>The bubble's timer record; only its start is used.</summary>
    public SpawnItemDto? bubbleDto;

    /// <summary>A bubble's own copy of its template's config.</summary>
    public BubbleItemConfig Copy() => new()
    {
        offerItemId = offerItemId,
        duration = duration,
        missedItemsValidation = (string[])missedItemsValidation.Clone(),
        missedItemsId = (string[])missedItemsId.Clone(),
        bubbleDto = bubbleDto?.DeepCopy(),
    };
}

/// <summary>An item record with a chance.</summary>
public class RandomGameboardItemConfig
{
    public GameboardItemDto? itemConfig;
    public int chance;
}

/// <summary>A timer skipper: the minutes it moves every generator timer forward.</summary>
public class TimeSkiperItemConfig
{
    public string? itemId;
    public int minutesCount;
}
