/*
 * Holds the rows of the top UI events, their actions, rewards and schedules. The links are of two
 * kinds: an event nests its action rows, while its rewards, and the events of a schedule, are
 * given as strings to be resolved by the reader.
 */
namespace ReriDiraDovo.Runtime.TopUIEvents;

public class Actions : AirtableDataAsset
{
    public string EngineId = "";
    public string Category = "";
    public string[] Operators = [];
    public int[] Values = [];
}

public class Events : AirtableDataAsset
{
    public string EngineId = "";
    public int[] ActionMultipliers = [];
    public Actions[] Actions = [];
    public string[] BackgroundGradientColors = [];
    public string BackgroundPatternId = "";
    public string Description = "";
    public int DurationHours;
    public string EventCurrencyId = "";
    public string EventCurrencyName = "";
    public string HeaderBottomSpriteId = "";
    public string[] HeaderColors = [];
    public string HeaderTopSpriteId = "";
    public string[] InfoPopupOverrides = [];
    public string Name = "";
    public string ProgressBarColor = "";
    public int[] PtsRequirements = [];
    /// <summary>
    /// Strings, not rows of the Rewards class below, despite the shared name.
    /// </summary>
    public string[] Rewards = [];
}

public class Rewards : AirtableDataAsset
{
    public string EngineId = "";
    public string[] RewardIds = [];
    /// <summary>
    /// The quantity at index i belongs to RewardIds[i].
    /// </summary>
    public int[] RewardQuantities = [];
}

public class Schedules : AirtableDataAsset
{
    public string EngineId = "";
    public string[] EventIds = [];
    public string StartDate = "";
}
