using System.Text.Json.Serialization;
using Quorvanta.Save.Runtime;

namespace Quorvanta.Scheduling.Runtime;

/// <summary>
/// The saved record of the feature scheduler: the latest item of every schedule of every feature, filed
/// by feature identifier and then by schedule identifier.
/// </summary>
public sealed class SchedulerState : VersionedStateDtoWithDefault<SchedulerState>
{
    [JsonInclude, JsonPropertyName("_scheduledItems")]
    private Dictionary<string, ScheduledItemCollection> _scheduledItems = new();

    public SchedulerState()
        : this(Array.Empty<ScheduledItem>())
    {
    }

    /// <summary>Files every item; two items of the same feature and schedule are a misuse and fail.</summary>
    public SchedulerState(IEnumerable<ScheduledItem> scheduledItems)
    {
        foreach (var item in scheduledItems)
        {
            GetOrAddCollection(item.FeatureIdentifier).scheduledItemsById.Add(item.ScheduleIdentifier, item);
        }
    }

    [JsonIgnore]
    public override int LatestVersion => 1;

    /// <summary>The map itself; not part of the saved form.</summary>
    [JsonIgnore]
    public Dictionary<string, ScheduledItemCollection> ScheduledItems => _scheduledItems ??= new();

    public override void ApplyDefaultValues()
    {
        base.ApplyDefaultValues();
        _scheduledItems = new Dictionary<string, ScheduledItemCollection>();
    }

    /// <summary>The feature's items by schedule identifier; a feature without an entry gets an empty one, saved from then on.</summary>
    public Dictionary<string, ScheduledItem> GetScheduledItemsForFeature(string featureIdentifier) =>
        GetOrAddCollection(featureIdentifier).scheduledItemsById;

    /// <summary>Looks the item up without adding anything.</summary>
    public bool TryGetScheduledItem(string featureIdentifier, string scheduleIdentifier, out ScheduledItem? scheduledItem)
    {
        if (ScheduledItems.TryGetValue(featureIdentifier, out var collection)
            && collection?.scheduledItemsById != null
            && collection.scheduledItemsById.TryGetValue(scheduleIdentifier, out scheduledItem))
        {
            return true;
        }
        scheduledItem = null;
        return false;
    }

    /// <summary>Files the item under its own identifiers, replacing any item stored there.</summary>
    public void StoreScheduledItem(ScheduledItem scheduledItem) =>
        GetOrAddCollection(scheduledItem.FeatureIdentifier).scheduledItemsById[scheduledItem.ScheduleIdentifier] = scheduledItem;

    private ScheduledItemCollection GetOrAddCollection(string featureIdentifier)
    {
        if (!ScheduledItems.TryGetValue(featureIdentifier, out var collection) || collection == null)
        {
            collection = new ScheduledItemCollection();
            _scheduledItems[featureIdentifier] = collection;
        }
        collection.scheduledItemsById ??= new Dictionary<string, ScheduledItem>();
        return collection;
    }
}
