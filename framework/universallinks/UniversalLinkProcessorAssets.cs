using System.Text.Json.Nodes;
using System.Text.Json;
using Engine.Assets;
using Engine.Core;
using Engine.Serialization;
using Quorvanta.Remediation.Runtime;

namespace Quorvanta.UniversalLinks.Runtime;

/// <summary>
/// Loads the universal-link processor assets of a resources folder, one ".json" file per processor, in the
/// ordinal order of the file names. Each file names its kind under <see cref="KindKey"/>; a kind is only
/// ever looked up among the kinds registered in code, so a file can never make the game create a type it
/// names. A file that cannot be read, names an unknown kind or does not fit its kind is left out with an
/// Error line naming it.
/// </summary>
public static class UniversalLinkProcessorAssets
{
    public const string KindKey = "processor";

    private static readonly Dictionary<string, Func<JsonNode, UniversalLinkProcessor?>> _kinds = new(StringComparer.Ordinal);

    static UniversalLinkProcessorAssets()
    {
        StaticState.OnReset(RegisterBuiltInKinds);
        RegisterBuiltInKinds();
    }

    /// <summary>Lets files of kind <paramref name="kind"/> become a <typeparamref name="T"/> (the game adds its own processors).</summary>
    public static void RegisterKind<T>(string kind) where T : UniversalLinkProcessor
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(kind);
        _kinds[kind] = node => node.Deserialize<T>(JsonOptions.Default);
    }

    /// <summary>Whether files of kind <paramref name="kind"/> can be read.</summary>
    public static bool HasKind(string kind) => _kinds.ContainsKey(kind);

    /// <summary>Every processor asset directly in <paramref name="folder"/> (relative to the assets folder).</summary>
    public static UniversalLinkProcessor[] LoadAll(string folder)
    {
        var full = Assets.FullPath(folder);
        if (!Directory.Exists(full)) return [];
        var processors = new List<UniversalLinkProcessor>();
        foreach (var file in Directory.EnumerateFiles(full, "*.json").OrderBy(Path.GetFileName, StringComparer.Ordinal))
        {
            var processor = TryLoad(file);
            if (processor != null) processors.Add(processor);
        }
        return processors.ToArray();
    }

    private static UniversalLinkProcessor? TryLoad(string file)
    {
        try
        {
            if (JsonNode.Parse(File.ReadAllText(file)) is not JsonObject node)
                return Skip(file, "it does not hold a JSON object");
            if (!node.TryGetPropertyValue(KindKey, out var kindNode) || kindNode is not JsonValue kindValue
                || !kindValue.TryGetValue<string>(out var kind))
                return Skip(file, $"it names no \"{KindKey}\"");
            if (!_kinds.TryGetValue(kind, out var create)) return Skip(file, $"\"{kind}\" is not a known processor kind");
            node.Remove(KindKey);
            var processor = create(node);
            if (processor == null) return Skip(file, "it holds null");
            processor.AssetName = Path.GetFileNameWithoutExtension(file);
            return processor;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException)
        {
            return Skip(file, e.Message);
        }
    }

    private static UniversalLinkProcessor? Skip(string file, string reason)
    {
        EngineConsole.LogError($"Universal link processor asset {file} is left out: {reason}.");
        return null;
    }

    private static void RegisterBuiltInKinds()
    {
        _kinds.Clear();
        RegisterKind<RemediationUniversalLinkProcessor>(nameof(RemediationUniversalLinkProcessor));
    }
}
