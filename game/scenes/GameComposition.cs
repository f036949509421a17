using Engine.Core;
using Quorvanta.Inventory.Runtime;
using Quorvanta.UniversalLinks.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Scenes;

/// <summary>
/// Everything the game's scenes hold, as the feature installers described it: the services kept for the
/// whole run, the services of every game scene, those of every board scene, and each scene's own. A scene's
/// manifest is its backdrop steps, then these groups in that order, then its own services and its closing
/// steps; building it makes what is missing, so the persistent services are made once per run.
/// </summary>
public sealed class GameComposition
{
    private readonly Dictionary<string, SceneDefinition> _scenes = new(StringComparer.Ordinal);

    /// <summary>Made once per run and kept across scene loads.</summary>
    public SceneManifest Persistent { get; } = new("PersistentServices");

    /// <summary>Held by every game scene (the main board, the cafe, the event boards).</summary>
    public SceneManifest GameScenes { get; } = new("GameSceneServices");

    /// <summary>Held by every board scene besides <see cref="GameScenes"/>.</summary>
    public SceneManifest BoardScenes { get; } = new("BoardSceneServices");

    /// <summary>The registered game scenes, in registration order.</summary>
    public IReadOnlyList<string> SceneNames => _scenes.Keys.ToList();

    /// <summary>Registers a game scene; <paramref name="backdrop"/> runs before the services, <paramref name="content"/> after them.</summary>
    public void DefineScene(string name, bool isBoardScene, Action<SceneManifest>? backdrop = null, Action<SceneManifest>? content = null)
    {
        if (_scenes.ContainsKey(name)) throw new InvalidOperationException($"Scene {name} is defined twice.");
        _scenes.Add(name, new SceneDefinition(new SceneManifest(name), isBoardScene, backdrop, content));
    }

    /// <summary>The services that only <paramref name="name"/> holds.</summary>
    public SceneManifest Scene(string name) => Definition(name).Own;

    public bool IsBoardScene(string name) => Definition(name).IsBoardScene;

    /// <summary>The whole ordered manifest of one scene.</summary>
    public SceneManifest ManifestFor(string name)
    {
        var definition = Definition(name);
        var manifest = new SceneManifest(name);
        definition.Backdrop?.Invoke(manifest);
        manifest.Include(Persistent).Include(GameScenes);
        if (definition.IsBoardScene) manifest.Include(BoardScenes);
        manifest.Include(definition.Own);
        definition.Content?.Invoke(manifest);
        return manifest;
    }

    /// <summary>
    /// Registers an inventory processor once per run; <paramref name="probeIdentifier"/> is one of the identifiers
    /// it serves. A processor that is a data asset joins the run's processor manager (one persistent object,
    /// made with the first such processor), which registers its list when it starts and takes it back when the
    /// run ends; any other is registered as it is made.
    /// </summary>
    public void AddInventoryProcessor(string probeIdentifier, Func<IInventoryTransactionProcessor> create)
    {
        ArgumentNullException.ThrowIfNull(create);
        if (_processors.Count == 0)
            Persistent.Add(nameof(DataAssetInventoryTransactionProcessorManager), InventoryProcessorManager.Exists, CreateProcessorManager, InstanceLifetime.Persistent);
        _processors.Add((probeIdentifier, create));
    }

    // The processors in installer order; the manager lists the data assets among them, the others register at once.
    private readonly List<(string Probe, Func<IInventoryTransactionProcessor> Create)> _processors = new();

    private void CreateProcessorManager()
    {
        var assets = new List<DataAssetInventoryTransactionProcessor>();
        foreach (var (probe, create) in _processors)
        {
            if (InventoryRegistrar.IsValidIdentifier(probe)) continue;
            var processor = create();
            if (processor is DataAssetInventoryTransactionProcessor asset) assets.Add(asset);
            else InventoryRegistrar.Register(processor);
        }
        InventoryProcessorManager.Create(assets.ToArray());
    }

    /// <summary>Lets universal-link processor files of <paramref name="kind"/> become <typeparamref name="T"/>.</summary>
    public void AddLinkProcessorKind<T>(string kind) where T : UniversalLinkProcessor =>
        Persistent.Add("link-processor:" + kind, () => UniversalLinkProcessorAssets.HasKind(kind),
            () => UniversalLinkProcessorAssets.RegisterKind<T>(kind), InstanceLifetime.Persistent);

    /// <summary>A maker that puts a new <typeparamref name="T"/> on its own scene object named after the type (or <paramref name="name"/>).</summary>
    public static Func<T> OnOwnObject<T>(Action<T>? configure = null, string? name = null) where T : SceneBehaviour, new() =>
        () =>
        {
            var host = new SceneObject(name ?? typeof(T).Name);
            return configure == null ? host.AddComponent<T>() : host.AddComponent(configure);
        };

    private SceneDefinition Definition(string name) =>
        _scenes.TryGetValue(name, out var definition) ? definition : throw new ArgumentException($"No game scene {name}.", nameof(name));

    private sealed record SceneDefinition(SceneManifest Own, bool IsBoardScene, Action<SceneManifest>? Backdrop, Action<SceneManifest>? Content);
}
