using Quorvanta.Scheduling.Runtime;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.GameboardEvent.Runtime;

/// <summary>
/// The running board event: the window the scheduler opened (not the document's dates) joined with the event's record,
/// which is shared with the cache and never changed.
/// </summary>
public sealed class RuntimeGameboardEventConfiguration : ILevelXpRequirementGetter
{
    public const string EVENT_DATE_FORMAT = "yyyy-MM-dd";

    private const string CreateLogPrefix = "GameboardEventsServerDataCacheDto.CreateRuntimeEventConfiguration: ";

    public RuntimeGameboardEventConfiguration(DateTimeOffset startDateTime, DateTimeOffset endDateTime, FirestoreGameboardEventData eventData)
    {
        StartDateTime = startDateTime;
        EndDateTime = endDateTime;
        EventData = eventData ?? throw new ArgumentNullException(nameof(eventData));
    }

    public DateTimeOffset StartDateTime { get; }

    public DateTimeOffset EndDateTime { get; }

    public FirestoreGameboardEventData EventData { get; }

    /// <summary>The event's "_uI", the start date and the end date (UTC), joined with ".".</summary>
    public string UniqueEventId =>
        EventData.EngineId + "." + DateBasedSchedules.FormatDate(StartDateTime.ToUniversalTime()) + "." + DateBasedSchedules.FormatDate(EndDateTime.ToUniversalTime());

    /// <summary>The points track level index <paramref name="currentLevel"/> needs; none past the last level.</summary>
    public int? GetXpForNextLevel(int currentLevel)
    {
        var requirements = EventData.EventCurrencyRequirements;
        return requirements != null && currentLevel >= 0 && currentLevel < requirements.Count ? requirements[currentLevel] : null;
    }

    /// <summary>The configuration of the event the window names, or none with an Error line saying why.</summary>
    public static RuntimeGameboardEventConfiguration? Create(GameboardEventsServerDataCacheDto? serverData, ScheduledItem? scheduledItem)
    {
        if (serverData == null) return Fail("serverData is null");
        var eventId = scheduledItem?.Metadata.GetValueOrDefault(GameboardEventSchedule.GAMEBOARD_EVENT_ID_SCHEDULE_METADATA_KEY);
        if (string.IsNullOrEmpty(eventId)) return Fail("eventId is null or empty");
        if (!serverData.CachedEventsById.TryGetValue(eventId, out var eventData))
            return Fail("Failed to get event data with ID " + eventId + " from CachedEventsById");
        try
        {
            return new RuntimeGameboardEventConfiguration(scheduledItem!.StartDate, scheduledItem.EndDate, eventData);
        }
        catch (Exception e)
        {
            Fail("Failed to create RuntimeGameboardEventConfiguration: " + e.Message);
            Logger.LogException(e);
            return null;
        }
    }

    private static RuntimeGameboardEventConfiguration? Fail(string reason)
    {
        Logger.Log(CreateLogPrefix + reason, LogLevel.Error);
        return null;
    }
}
