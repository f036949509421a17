/*
 * Holds the micro event rows: the multiplier events, the general event definitions and the
 * schedules that place a definition in time. Schedules and energy events nest the rows they depend
 * on, so no lookup by identifier is needed there.
 */
namespace ReriDiraDovo.Runtime.MicroEvents;

public class CardMultiplierEvents : AirtableDataAsset
{
    public string EngineId = "";
    public string EventName = "";
}

public class EnergyMultiplierEvents : AirtableDataAsset
{
    public string EngineId = "";
    public string EventName = "";
    public EnergyMultiplierEventTiers[] Tiers = [];
}

public class EnergyMultiplierEventTiers : AirtableDataAsset
{
    public string EngineId = "";
    public int EnergySpend;
    public int[] SpawnLevelIncrements = [];
    /// <summary>
    /// The probability at index i belongs to SpawnLevelIncrements[i].
    /// </summary>
    public float[] SpawnLevelProbabilities = [];
}

public class EventDefinitions : AirtableDataAsset
{
    public string EngineId = "";
    public string Category = "";
    public string ConfigurationId = "";
    public string Type = "";
}

public class EventSchedules : AirtableDataAsset
{
    public string EngineId = "";
    public int BufferInMinutes;
    public string Date = "";
    public int DurationInMinutes;
    /// <summary>
    /// The whole definition row, or null when none was assigned, so check it before reading its
    /// category or type.
    /// </summary>
    public EventDefinitions? EventDefinition;
    public int Index;
}

public class ZestcoinMultiplierEvents : AirtableDataAsset
{
    public string EngineId = "";
    public string EventName = "";
    public float ZestcoinMultiplier;
}
