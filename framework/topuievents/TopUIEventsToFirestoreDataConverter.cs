using Quorvanta.Time.Runtime;
using ReriDiraDovo.Runtime.TopUIEvents;

namespace Quorvanta.TopUIEvents.Runtime;

/// <summary>
/// The content tool's side of the "topUIEvents" document: builds it from the designers' spreadsheet rows. The
/// actions are every action row of every event, flattened in event order (a shared action is written once per event
/// that lists it); each event names its rewards by row id. The game never runs it.
/// </summary>
public sealed class TopUIEventsToFirestoreDataConverter
{
    private const string _NOT_CONVERTED_MSG = "Data not converted yet";

    private readonly IReadOnlyList<Rewards> _rewards;
    private readonly IReadOnlyList<Events> _events;
    private readonly Schedules _schedule;
    private FirestoreTopUIEventsData? _data;

    public TopUIEventsToFirestoreDataConverter(IReadOnlyList<Rewards> rewards, IReadOnlyList<Events> events, Schedules schedule)
    {
        _rewards = rewards ?? throw new ArgumentNullException(nameof(rewards));
        _events = events ?? throw new ArgumentNullException(nameof(events));
        _schedule = schedule ?? throw new ArgumentNullException(nameof(schedule));
    }

    public FirestoreTopUIEventsData FirestoreTopUIEventsData => _data ?? throw new InvalidOperationException(_NOT_CONVERTED_MSG);

    /// <summary>Builds the document once; later calls answer at once. A reward id that names no reward row fails the conversion.</summary>
    public TopUIEventsToFirestoreDataConverter Convert()
    {
        _data ??= new FirestoreTopUIEventsData
        {
            Id = FirestoreTopUIEventsDataLoader._FIRESTORE_TOP_UI_EVENTS_FEATURE_DOCUMENT,
            EngineId = FirestoreTopUIEventsDataLoader._FIRESTORE_TOP_UI_EVENTS_FEATURE_DOCUMENT,
            EventActions = _events.SelectMany(row => row.Actions).Select(ConvertAction).ToList<FirestoreEventActionData?>(),
            Events = _events.Select(ConvertEvent).ToList<FirestoreEventData?>(),
            EventSchedule = new FirestoreEventScheduleData
            {
                EngineId = _schedule.EngineId,
                ScheduleInitializationTicks = TimeUtils.ParseUtcDateTime(_schedule.StartDate).Ticks,
                EventIds = _schedule.EventIds.ToList<string?>(),
            },
        };
        return this;
    }

    private static FirestoreEventActionData ConvertAction(Actions row) => new()
    {
        EngineId = row.EngineId,
        ActionCategory = row.Category,
        ActionValues = row.Values.ToList(),
        ActionOperators = row.Operators.ToList<string?>(),
    };

    private FirestoreEventData ConvertEvent(Events row) => new()
    {
        EngineId = row.EngineId,
        Name = row.Name,
        Description = row.Description,
        CurrencyId = row.EventCurrencyId,
        CurrencyName = row.EventCurrencyName,
        ActionIds = row.Actions.Select(action => action.EngineId).ToList<string?>(),
        ActionMultipliers = row.ActionMultipliers.ToList(),
        LevelPointRequirements = row.PtsRequirements.ToList(),
        Rewards = row.Rewards.Select(id => ConvertReward(id, row.EngineId)).ToList<FirestoreEventReward?>(),
        BackgroundGradientColors = row.BackgroundGradientColors.ToList(),
        BackgroundPatternId = row.BackgroundPatternId,
        DurationHours = row.DurationHours,
        HeaderBottomSpriteId = row.HeaderBottomSpriteId,
        HeaderTopSpriteId = row.HeaderTopSpriteId,
        HeaderColors = row.HeaderColors.ToList(),
        ProgressBarColor = row.ProgressBarColor,
        InfoPopupOverrides = row.InfoPopupOverrides.ToList(),
    };

    private FirestoreEventReward ConvertReward(string rewardId, string eventId)
    {
        var row = _rewards.FirstOrDefault(reward => reward.EngineId == rewardId)
            ?? throw new InvalidOperationException("The reward row " + rewardId + " of event " + eventId + " does not exist.");
        return new FirestoreEventReward
        {
            EngineId = row.EngineId,
            RewardIds = row.RewardIds.ToList<string?>(),
            RewardQuantities = row.RewardQuantities.ToList(),
        };
    }
}
