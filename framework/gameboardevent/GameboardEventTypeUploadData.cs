using ReriDiraDovo.Runtime.GardenGameboardBalancing;

namespace Quorvanta.GameboardEvent.Runtime;

/// <summary>The spreadsheet rows of one board event type, as the content tool uploads them.</summary>
public sealed class GameboardEventTypeUploadData
{
    public List<GameboardEventSchedules> Schedules { get; init; } = new();

    public List<GameboardEventConfigs> Events { get; init; } = new();

    public List<EventTrackRewards> Rewards { get; init; } = new();

    /// <summary>The type is named after the board of its first event row; none without event rows.</summary>
    public string? GameboardEventType => Events.FirstOrDefault()?.GameboardId;
}
