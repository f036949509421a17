using System.Text.Json.Serialization;
using Platform.Cloud.Store.Mapping;

namespace Quorvanta.Firebase.Runtime;

/// <summary>
/// Base of every record of a server-data document, the root and the nested ones: the identifier of the
/// spreadsheet row it was made from, in the document field "_uI". Locally (the feature caches) the record is
/// stored by its backing fields.
/// </summary>
[CloudData]
public class FirestoreServerData
{
    public const string ENGINE_ID_KEY = "_uI";

    [JsonInclude]
    private string? _uI;

    [CloudField(ENGINE_ID_KEY)]
    [JsonIgnore]
    public string? EngineId
    {
        get => _uI;
        set => _uI = value;
    }
}
