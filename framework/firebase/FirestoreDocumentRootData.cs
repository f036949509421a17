using System.Text.Json.Serialization;
using Platform.Cloud.Store.Mapping;

namespace Quorvanta.Firebase.Runtime;

/// <summary>
/// Base of the root record of a feature document. <see cref="Id"/> is the document's id (filled when a document
/// is converted, never written as a field); <see cref="UpdatedAt"/> is "_uA", the server timestamp of the last
/// write, kept as 64-bit ticks. In a feature document, <see cref="FirestoreServerData.EngineId"/> holds the
/// document name, which the loader's update query matches on.
/// </summary>
public class FirestoreDocumentRootData : FirestoreServerData
{
    public const string UPDATED_AT_KEY = "_uA";

    [JsonInclude]
    private string? _id;

    [JsonInclude]
    private long _uA;

    [CloudDocumentId]
    [JsonIgnore]
    public string? Id
    {
        get => _id;
        set => _id = value;
    }

    /// <summary>
    /// The stored ticks with offset zero. Setting keeps the value's own clock ticks without converting to UTC.
    /// Written while unset (the default), the field receives the commit time of the write.
    /// </summary>
    [CloudField(UPDATED_AT_KEY)]
    [CloudServerTimestamp]
    [JsonIgnore]
    public DateTimeOffset UpdatedAt
    {
        get => new(_uA, TimeSpan.Zero);
        set => _uA = value.Ticks;
    }
}
