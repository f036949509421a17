using Quorvanta.Scheduling.Runtime;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.TopUIEvents.Runtime;

/// <summary>
/// The running top-bar event: its window, its record from the cloud document and its scored operations, by action
/// id and by category (each category's list in the order of the event's action list). An event with n level
/// requirements has levels 0 to n − 1 to complete, each needing more than 0 points and holding one reward whose
/// id and quantity lists have the same length; an event that breaks this is not configured, so it never starts.
/// </summary>
public sealed class RuntimeEventConfiguration : ILevelXpRequirementGetter
{
    public const string EVENT_DATE_FORMAT = "yyyy-MM-dd";

    private const string CreateLogPrefix = "TopUIEventsStateDto.CreateRuntimeEventConfiguration: ";

    private readonly Dictionary<string, EventActionOperation> _eventActions = new(StringComparer.Ordinal);

    /// <summary>Builds every operation of the event; an invalid one, fewer multipliers than actions, or levels without their reward throw.</summary>
    public RuntimeEventConfiguration(DateTimeOffset startDateTime, DateTimeOffset endDateTime, FirestoreEventData eventData,
        IReadOnlyList<FirestoreEventActionData> eventActions)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(eventActions);
        StartDateTime = startDateTime;
        EndDateTime = endDateTime;
        EventData = eventData;
        ValidateLevels(eventData);
        var multipliers = eventData.ActionMultipliers ?? [];
        if (multipliers.Count < eventActions.Count)
            throw new EventActionOperationException("The event lists " + eventActions.Count + " actions but only " + multipliers.Count + " multipliers");
        var byCategory = new Dictionary<string, List<EventActionOperation>>(StringComparer.Ordinal);
        for (var i = 0; i < eventActions.Count; i++)
        {
            var action = eventActions[i];
            var (operation, error) = EventActionOperation.Create(action.EngineId, action.ActionCategory, multipliers[i], action.ActionValues, action.ActionOperators);
            if (error != null) throw error;
            _eventActions[operation!.ActionId] = operation;
            if (!byCategory.TryGetValue(operation.ActionCategory, out var list)) byCategory[operation.ActionCategory] = list = new List<EventActionOperation>();
            list.Add(operation);
        }
        EventActionsByCategory = byCategory.ToDictionary(pair => pair.Key, pair => (IReadOnlyList<EventActionOperation>)pair.Value, StringComparer.Ordinal);
    }

    // A level that needs no points would fill the bar by a division by zero, and a level without its reward could
    // never be claimed: both keep the event from starting.
    private static void ValidateLevels(FirestoreEventData eventData)
    {
        var requirements = eventData.LevelPointRequirements ?? [];
        var rewards = eventData.Rewards ?? [];
        if (requirements.Count != rewards.Count)
            throw new InvalidDataException("The event has " + requirements.Count + " levels but " + rewards.Count + " rewards");
        for (var level = 0; level < requirements.Count; level++)
        {
            if (requirements[level] <= 0) throw new InvalidDataException("Level " + level + " needs " + requirements[level] + " points");
            var reward = rewards[level] ?? throw new InvalidDataException("The reward of level " + level + " is missing");
            var ids = reward.RewardIds?.Count ?? 0;
            var quantities = reward.RewardQuantities?.Count ?? 0;
            if (ids != quantities)
                throw new InvalidDataException("The reward of level " + level + " lists " + ids + " item ids but " + quantities + " quantities");
        }
    }

    public DateTimeOffset StartDateTime { get; }

    public DateTimeOffset EndDateTime { get; }

    public FirestoreEventData EventData { get; }

    public IReadOnlyDictionary<string, EventActionOperation> EventActions => _eventActions;

    public IReadOnlyDictionary<string, IReadOnlyList<EventActionOperation>> EventActionsByCategory { get; }

    /// <summary>The dated event id: the event's "_uI", the window's start date and its end date (UTC), joined by ".".</summary>
    public string UniqueEventId =>
        EventData.EngineId + "." + DateBasedSchedules.FormatDate(StartDateTime.ToUniversalTime()) + "." + DateBasedSchedules.FormatDate(EndDateTime.ToUniversalTime());

    /// <summary>The points level <paramref name="currentLevel"/> needs; none past the last level.</summary>
    public int? GetXpForNextLevel(int currentLevel)
    {
        var requirements = EventData.LevelPointRequirements;
        return requirements != null && currentLevel >= 0 && currentLevel < requirements.Count ? requirements[currentLevel] : null;
    }

    /// <summary>The configuration of the event the window names, or none with an Error line saying why.</summary>
    public static RuntimeEventConfiguration? Create(TopUIEventsServerDataCacheDto? serverData, ScheduledItem? scheduledEvent)
    {
        if (serverData == null) return Fail("serverData is null");
        var eventId = scheduledEvent?.Metadata.GetValueOrDefault(EventSchedule.EVENT_ID_SCHEDULE_METADATA_KEY);
        if (string.IsNullOrEmpty(eventId)) return Fail("eventId is null or empty");
        if (!serverData.CachedEventsById.TryGetValue(eventId, out var eventData))
            return Fail("Failed to get event data with ID " + eventId + " from CachedEventsById");
        var actions = new List<FirestoreEventActionData>();
        var missing = new List<string?>();
        foreach (var actionId in eventData.ActionIds ?? [])
        {
            if (actionId != null && serverData.CachedEventActionsById.TryGetValue(actionId, out var action)) actions.Add(action);
            else missing.Add(actionId);
        }
        if (missing.Count > 0)
            return Fail(string.Format("Failed to get {0} event actions from CachedEventActionsById: {1}", missing.Count, string.Join(", ", missing)));
        try
        {
            return new RuntimeEventConfiguration(scheduledEvent!.StartDate, scheduledEvent.EndDate, eventData, actions);
        }
        catch (Exception e)
        {
            Fail("Failed to create RuntimeEventConfiguration: " + e.Message);
            Logger.LogException(e);
            return null;
        }
    }

    private static RuntimeEventConfiguration? Fail(string reason)
    {
        Logger.Log(CreateLogPrefix + reason, LogLevel.Error);
        return null;
    }
}
