/*
 * Holds the garden board event rows, which refer to other data by identifier text instead of
 * nesting it, so a reader has to resolve each identifier itself.
 */
namespace ReriDiraDovo.Runtime.GardenGameboardBalancing;

public class EventTrackRewards : AirtableDataAsset
{
    public string EngineId = "";
    public string[] RewardItems = [];
    /// <summary>
    /// The count at index i belongs to RewardItems[i].
    /// </summary>
    public int[] RewardItemsCount = [];
}

public class GameboardEventConfigs : AirtableDataAsset
{
    public string EngineId = "";
    public int DurationHours;
    public int[] EventCurrencyRequirements = [];
    public string GameboardId = "";
    public string GameboardLayoutId = "";
    public string[] RewardsList = [];
}

public class GameboardEventSchedules : AirtableDataAsset
{
    public string EngineId = "";
    public string EndDate = "";
    public string EventId = "";
    public string StartDate = "";
}
