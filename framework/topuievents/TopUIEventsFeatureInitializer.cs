using Engine.Core;
using Platform.Cloud.Store;
using Quorvanta.Features.Firebase.Runtime;
using Quorvanta.Firebase.Runtime;
using Quorvanta.Time.Runtime;

namespace Quorvanta.TopUIEvents.Runtime;

/// <summary>
/// Loads the top-bar events' server data into "topUIEventsServerDataCache". A cache that holds a window keeps the
/// feature running offline. Before the data is used, the event running now (only that one) must have its record,
/// its actions and valid categories; otherwise the client needs an update.
/// </summary>
public sealed class TopUIEventsFeatureInitializer(DocumentStore firestoreDatabase)
    : FirebaseRequiredFeatureInitializer<TopUIEventsServerDataCacheDto>(firestoreDatabase)
{
    public const string TOP_UI_EVENTS_SERVER_DATA_CACHE_KEY = "topUIEventsServerDataCache";

    private const string CheckPrefix = "TopUIEventsFeatureInitializer.CanClientUseData: ";

    private static ActionCategoryValidator? _actionCategoryValidator;

    static TopUIEventsFeatureInitializer() => StaticState.OnReset(() => _actionCategoryValidator = null);

    /// <summary>The categories the game reports, made from the valid-category assets on first use and kept for the run.</summary>
    public static ActionCategoryValidator ActionCategoryValidator =>
        _actionCategoryValidator ??= new ActionCategoryValidator(TopUIEventsResourceLoader.LoadValidActionCategories());

    protected override string _FeatureServerDataCacheKey => TOP_UI_EVENTS_SERVER_DATA_CACHE_KEY;

    protected override bool _AllowFeatureWithStaleCachedData => true;

    protected override bool HasCachedData() => _featureServerDataCache != null && _featureServerDataCache.ScheduledEvents.Count > 0;

    protected override Task<IFirestoreDataLoader<TopUIEventsServerDataCacheDto>> GetFirestoreDataLoader() =>
        Task.FromResult<IFirestoreDataLoader<TopUIEventsServerDataCacheDto>>(new FirestoreTopUIEventsDataLoader(_firestoreDatabase, _featureServerDataCache!));

    protected override async Task<bool> CanClientUseData(TopUIEventsServerDataCacheDto data)
    {
        var validator = ActionCategoryValidator;
        if (await TimeUtils.GetUtcTimeValueAsync(true) is not { } now) return Refuse("Could not get current time");
        var running = EventSchedule.GetEventScheduleOverlappingWithNow(data.ScheduledEvents, now);
        if (running == null) return true;
        var eventId = running.EventId;
        if (eventId == null || !data.CachedEventsById.TryGetValue(eventId, out var eventData)) return Refuse("Event data not found for event ID " + eventId);
        foreach (var actionId in eventData.ActionIds ?? [])
        {
            if (actionId == null || !data.CachedEventActionsById.TryGetValue(actionId, out var action))
                return Refuse("Event action data not found for action ID " + actionId);
            if (action == null) return Refuse("Event action data is null");
            if (!validator.IsValidCategory(action.ActionCategory)) return Refuse("Invalid action category " + action.ActionCategory);
        }
        return true;
    }

    private static bool Refuse(string reason)
    {
        Logger.Log(CheckPrefix + reason, LogLevel.Warning);
        return false;
    }
}
