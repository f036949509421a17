/*
 * Maps spreadsheet rows to the document object in one pass. Convert walks the upload groups
 * through ConvertType, which hands each event row to ConvertEvent and each window row to
 * ConvertSchedule. Convert must succeed before the FirestoreGameboardEventsData property is read,
 * as the property throws until _data is set.
 */
using Quorvanta.Time.Runtime;
using ReriDiraDovo.Runtime.GardenGameboardBalancing;

namespace Quorvanta.GameboardEvent.Runtime;

/// <summary>
/// The content tool's side of the "gameboardEvents" document: one event type per upload group, its events with
/// their track rewards looked up by row id, and its windows with the dates read as UTC. The game never runs it.
/// </summary>
public sealed class GameboardEventEventsToFirestoreDataConverter
{
    private const string _NOT_CONVERTED_MSG = "Data not converted yet";

    private readonly IReadOnlyList<GameboardEventTypeUploadData> _uploadData;
    private FirestoreGameboardEventsData? _data;

    public GameboardEventEventsToFirestoreDataConverter(IReadOnlyList<GameboardEventTypeUploadData> uploadData) =>
        _uploadData = uploadData ?? throw new ArgumentNullException(nameof(uploadData));

    public FirestoreGameboardEventsData FirestoreGameboardEventsData => _data ?? throw new InvalidOperationException(_NOT_CONVERTED_MSG);

    /// <summary>Builds the document once; later calls return the same result. A reward name without a row fails the conversion.</summary>
    public GameboardEventEventsToFirestoreDataConverter Convert()
    {
        // The ToList calls run the whole conversion here, before _data is assigned. A row that
        // throws therefore leaves _data null, and the next Convert call starts over.
        _data ??= new FirestoreGameboardEventsData
        {
            Id = FirestoreGameboardEventDataLoader.FEATURE_DOCUMENT_NAME,
            EngineId = FirestoreGameboardEventDataLoader.FEATURE_DOCUMENT_NAME,
            EventTypes = _uploadData.Select(ConvertType).ToList<FirestoreGameboardEventTypeData?>(),
        };
        return this;
    }

    /// <summary>
    /// A group that has schedules but no event rows yields no type name and throws.
    /// </summary>
    private static FirestoreGameboardEventTypeData ConvertType(GameboardEventTypeUploadData group) => new()
    {
        EventType = string.IsNullOrEmpty(group.GameboardEventType)
            ? throw new InvalidOperationException("An event type needs an event row with a gameboard id to be named.")
            : group.GameboardEventType,
        Events = group.Events.Select(row => ConvertEvent(row, group.Rewards)).ToList<FirestoreGameboardEventData?>(),
        Schedules = group.Schedules.Select(ConvertSchedule).ToList<FirestoreGameboardEventScheduleData?>(),
    };

    /// <summary>
    /// Rewards keep the order of RewardsList, because the reward at index i belongs to track level
    /// i.
    /// </summary>
    private static FirestoreGameboardEventData ConvertEvent(GameboardEventConfigs row, List<EventTrackRewards> rewards) => new()
    {
        EngineId = row.EngineId,
        EventId = row.EngineId,
        GameboardId = row.GameboardId,
        DurationHours = row.DurationHours,
        GameboardLayoutId = row.GameboardLayoutId,
        EventCurrencyRequirements = row.EventCurrencyRequirements.ToList(),
        Rewards = row.RewardsList.Select(name =>
        {
            // Only the rewards of the same upload group are searched, and the first row wins when
            // an id occurs twice.
            var reward = rewards.FirstOrDefault(r => r.EngineId == name)
                ?? throw new InvalidOperationException("The reward row " + name + " of event " + row.EngineId + " does not exist.");
            // ToList copies the item and count lists, so the document does not share them with the
            // spreadsheet row.
            return new FirestoreGameboardEventReward
            {
                EngineId = reward.EngineId,
                ItemIds = reward.RewardItems.ToList<string?>(),
                Quantities = reward.RewardItemsCount.ToList(),
            };
        }).ToList<FirestoreGameboardEventReward?>(),
    };

    /// <summary>
    /// DateTimeOffset takes its offset from the Kind of the parsed DateTime: Utc gives zero, while
    /// Local or Unspecified would apply the time zone of the machine running the tool.
    /// </summary>
    private static FirestoreGameboardEventScheduleData ConvertSchedule(GameboardEventSchedules row) => new()
    {
        EngineId = row.EngineId,
        StartDate = new DateTimeOffset(TimeUtils.ParseUtcDateTime(row.StartDate)),
        EndDate = new DateTimeOffset(TimeUtils.ParseUtcDateTime(row.EndDate)),
        EventId = row.EventId,
    };
}
