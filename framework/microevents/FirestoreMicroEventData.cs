using System.Text.Json.Serialization;
using Platform.Cloud.Store.Mapping;
using Quorvanta.Firebase.Runtime;

namespace Quorvanta.MicroEvents.Runtime;

/// <summary>
/// One micro event definition: its id (also its inventory identifier), its type, its category and the type's
/// configuration map. Locally the map is kept as typed JSON text (<see cref="MicroEventConfigurationJson"/>),
/// so whole numbers come back as 64-bit integers and other numbers as doubles.
/// </summary>
public class FirestoreMicroEventData : FirestoreServerData
{
    [JsonInclude]
    private string? t;

    [JsonInclude]
    private string? c;

    [JsonInclude]
    private string? d;

    [CloudField("t")]
    [JsonIgnore]
    public string? MicroEventType
    {
        get => t;
        set => t = value;
    }

    [CloudField("c")]
    [JsonIgnore]
    public string? MicroEventCategory
    {
        get => c;
        set => c = value;
    }

    /// <summary>
    /// A new map read from the stored text on every read; an empty map when there is none or the text is not a
    /// map. Writing a map that holds a value outside the cacheable kinds, or one too large, stores none with a
    /// Warning, so the event's type refuses it rather than reading a changed map.
    /// </summary>
    [CloudField("d")]
    [JsonIgnore]
    public Dictionary<string, object?>? ConfigurationData
    {
        get => MicroEventConfigurationJson.Read(d);
        set
        {
            if (value == null)
            {
                d = null;
                return;
            }
            try
            {
                d = MicroEventConfigurationJson.Write(value);
            }
            catch (ArgumentException e)
            {
                Logger.Log("FirestoreMicroEventData.ConfigurationData: the configuration of micro event " + EngineId
                    + " cannot be cached and is left out: " + e.Message, LogLevel.Warning);
                d = null;
            }
        }
    }
}
