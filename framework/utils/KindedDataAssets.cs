using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Assets;
using Engine.Core;
using Engine.Serialization;

namespace Quorvanta.Utils.Runtime;

/// <summary>
/// Data assets whose class is chosen by the file: each ".json" file of a folder names its kind under the kind key,
/// and a kind is only ever looked up among the kinds registered in code, so a file can never make the game create a
/// type it names. Files are read in the ordinal order of their names; one that cannot be read, names an unknown kind
/// or does not fit its kind is left out with an Error line naming it.
/// </summary>
public sealed class KindedDataAssets<TBase> where TBase : class
{
    private readonly string _kindKey;
    private readonly string _description;
    private readonly Dictionary<string, Func<JsonNode, TBase?>> _kinds = new(StringComparer.Ordinal);

    /// <param name="kindKey">The member of each file that names its kind.</param>
    /// <param name="description">What the assets are, for the log ("Universal link processor asset").</param>
    public KindedDataAssets(string kindKey, string description)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(kindKey);
        _kindKey = kindKey;
        _description = description;
    }

    /// <summary>Lets files of kind <paramref name="kind"/> become a <typeparamref name="T"/>.</summary>
    public void RegisterKind<T>(string kind) where T : TBase
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(kind);
        _kinds[kind] = node => node.Deserialize<T>(JsonOptions.Default);
    }

    public void ClearKinds() => _kinds.Clear();

    /// <summary>Whether files of kind <paramref name="kind"/> can be read.</summary>
    public bool HasKind(string kind) => _kinds.ContainsKey(kind);

    /// <summary>Every asset directly in <paramref name="folder"/> (relative to the assets folder) with its file name without extension.</summary>
    public List<(string Name, TBase Asset)> LoadAll(string folder)
    {
        var full = Assets.FullPath(folder);
        var assets = new List<(string, TBase)>();
        if (!Directory.Exists(full)) return assets;
        foreach (var file in Directory.EnumerateFiles(full, "*.json").OrderBy(Path.GetFileName, StringComparer.Ordinal))
        {
            var asset = TryLoad(file);
            if (asset != null) assets.Add((Path.GetFileNameWithoutExtension(file), asset));
        }
        return assets;
    }

    private TBase? TryLoad(string file)
    {
        try
        {
            if (JsonNode.Parse(File.ReadAllText(file)) is not JsonObject node) return Skip(file, "it does not hold a JSON object");
            if (!node.TryGetPropertyValue(_kindKey, out var kindNode) || kindNode is not JsonValue kindValue
                || !kindValue.TryGetValue<string>(out var kind))
                return Skip(file, $"it names no \"{_kindKey}\"");
            if (!_kinds.TryGetValue(kind, out var create)) return Skip(file, $"\"{kind}\" is not a known kind");
            node.Remove(_kindKey);
            return create(node) ?? Skip(file, "it holds null");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException)
        {
            return Skip(file, e.Message);
        }
    }

    private TBase? Skip(string file, string reason)
    {
        EngineConsole.LogError($"{_description} {file} is left out: {reason}.");
        return null;
    }
}
