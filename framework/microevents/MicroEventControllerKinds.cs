using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Assets;
using Engine.Core;

namespace Quorvanta.MicroEvents.Runtime;

/// <summary>
/// The registry of known type-controller kinds. A descriptor file only ever picks a kind registered here in
/// code, so data can never make the game create a type it names; a descriptor of an unknown kind, or one that
/// cannot be read, is logged and skipped. The game registers its kinds at start-up, before the micro events
/// controller starts, for example
/// <c>MicroEventControllerKinds.RegisterKind&lt;EnergySelectorMicroEventController, EnergySelectorMicroEventDataTransformer&gt;("energySelector")</c>.
/// </summary>
public static class MicroEventControllerKinds
{
    private static readonly Dictionary<string, Func<MicroEventControllerDescriptor, Prefab>> _kinds = new(StringComparer.Ordinal);

    static MicroEventControllerKinds() => StaticState.OnReset(_kinds.Clear);

    /// <summary>
    /// Lets descriptors of <paramref name="kind"/> make a <typeparamref name="TController"/> with a new
    /// <typeparamref name="TTransformer"/>; the descriptor's values are applied before the controller's Awake.
    /// Registering a kind again replaces it.
    /// </summary>
    public static void RegisterKind<TController, TTransformer>(string kind)
        where TController : SceneBehaviour, IMicroEventController, IMicroEventControllerSetup, new()
        where TTransformer : MicroEventDataTransformerBase, new()
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(kind);
        _kinds[kind] = descriptor => new Prefab(descriptor.Name, parent =>
        {
            var instance = new SceneObject(descriptor.Name, parent);
            instance.AddComponent<TController>(controller => controller.ApplyDescriptor(descriptor, new TTransformer()));
            return instance;
        });
    }

    public static bool IsKnownKind(string kind) => _kinds.ContainsKey(kind);

    /// <summary>The templates of every descriptor (".json") directly in <paramref name="folder"/>, in the ordinal order of the file names.</summary>
    public static List<MicroEventControllerTemplate> LoadTemplates(string folder)
    {
        var templates = new List<MicroEventControllerTemplate>();
        var full = Assets.FullPath(folder);
        if (!Directory.Exists(full)) return templates;
        foreach (var file in Directory.EnumerateFiles(full, "*.json").OrderBy(Path.GetFileName, StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            try
            {
                var descriptor = MicroEventControllerDescriptor.Parse(name, JsonNode.Parse(File.ReadAllText(file)));
                if (!_kinds.TryGetValue(descriptor.Kind, out var createTemplate))
                {
                    Skip(folder, name, "\"" + descriptor.Kind + "\" is not a known micro event controller kind");
                    continue;
                }
                templates.Add(new MicroEventControllerTemplate(name, descriptor.Kind, descriptor.MicroEventType, createTemplate(descriptor)));
            }
            catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException)
            {
                Skip(folder, name, e.Message);
            }
        }
        return templates;
    }

    private static void Skip(string folder, string name, string reason) =>
        Logger.Log("MicroEventControllerKinds: the descriptor " + folder + "/" + name + ".json is skipped: " + reason + ".", LogLevel.Error);
}
