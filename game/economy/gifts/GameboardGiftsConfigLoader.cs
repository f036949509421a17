using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Assets;
using Engine.Core;
using Engine.Serialization;

namespace Brewnix.Gifts;

/// <summary>
/// Loads the per-board gift configurations from the resources folder "Configs/GameboardGiftsConfigs": one
/// ".json" file per board, in the ordinal order of the file names, each naming its kind under
/// <see cref="KindKey"/>. Kinds are only looked up among those registered in code, so a file never makes
/// the game create a type it names; a file that cannot be read or names an unknown kind is left out with
/// an Error line.
/// </summary>
public static class GameboardGiftsConfigLoader
{
    public const string ResourcesFolder = "Configs/GameboardGiftsConfigs";
    public const string KindKey = "config";

    private static readonly Dictionary<string, Func<JsonNode, GameboardGiftsConfigBase?>> _kinds = new(StringComparer.Ordinal);

    static GameboardGiftsConfigLoader()
    {
        StaticState.OnReset(RegisterBuiltInKinds);
        RegisterBuiltInKinds();
    }

    /// <summary>Lets files of kind <paramref name="kind"/> become a <typeparamref name="T"/> (an event board adds its own).</summary>
    public static void RegisterKind<T>(string kind) where T : GameboardGiftsConfigBase
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(kind);
        _kinds[kind] = node => node.Deserialize<T>(JsonOptions.Default);
    }

    /// <summary>Whether files of kind <paramref name="kind"/> can be read.</summary>
    public static bool HasKind(string kind) => _kinds.ContainsKey(kind);

    /// <summary>Board id → configuration in load order; a later file with the same id replaces the earlier one.</summary>
    public static Dictionary<string, GameboardGiftsConfigBase> LoadGameboardGiftsConfigs(string folder = ResourcesFolder)
    {
        var configs = new Dictionary<string, GameboardGiftsConfigBase>(StringComparer.Ordinal);
        var full = Assets.FullPath(folder);
        if (!Directory.Exists(full)) return configs;
        foreach (var file in Directory.EnumerateFiles(full, "*.json").OrderBy(Path.GetFileName, StringComparer.Ordinal))
        {
            var config = TryLoad(file);
            if (config == null) continue;
            // Removing first puts a replacing configuration at its own place in the load order.
            configs.Remove(config.GameboardId);
            configs[config.GameboardId] = config;
        }
        return configs;
    }

    private static GameboardGiftsConfigBase? TryLoad(string file)
    {
        try
        {
            if (JsonNode.Parse(File.ReadAllText(file)) is not JsonObject node) return Skip(file, "it does not hold a JSON object");
            if (!node.TryGetPropertyValue(KindKey, out var kindNode) || kindNode is not JsonValue kindValue || !kindValue.TryGetValue<string>(out var kind))
                return Skip(file, $"it names no \"{KindKey}\"");
            if (!_kinds.TryGetValue(kind, out var create)) return Skip(file, $"\"{kind}\" is not a known gifts config kind");
            node.Remove(KindKey);
            var config = create(node);
            if (config == null) return Skip(file, "it holds null");
            if (string.IsNullOrWhiteSpace(config.GameboardId)) return Skip(file, "it names no _gameboardId");
            return config;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException)
        {
            return Skip(file, e.Message);
        }
    }

    private static GameboardGiftsConfigBase? Skip(string file, string reason)
    {
        EngineConsole.LogError($"Gameboard gifts config {file} is left out: {reason}.");
        return null;
    }

    private static void RegisterBuiltInKinds()
    {
        _kinds.Clear();
        RegisterKind<MainGameboardGiftsConfig>(nameof(MainGameboardGiftsConfig));
        RegisterKind<NoOpGameboardGiftsConfig>(nameof(NoOpGameboardGiftsConfig));
    }
}
