using Engine.Core;

namespace Quorvanta.Utils.Runtime;

/// <summary>
/// What one scene holds: an ordered list of services, each with how it is found, how it is made and its
/// lifetime, and the services the scene's code looks up without making them. <see cref="Build"/> makes, in
/// list order, every service that is not there yet (a persistent one survives scene loads, so it is made
/// once per run); the order is the Awake order. <see cref="Verify"/> fails with the list of what is missing.
/// </summary>
public sealed class SceneManifest
{
    private readonly List<Service> _services = new();
    private readonly List<(string Name, Func<bool> Exists)> _requirements = new();

    public SceneManifest(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
    }

    /// <summary>The scene (or service group) this manifest describes.</summary>
    public string Name { get; }

    /// <summary>The services in build order, with their lifetimes.</summary>
    public IReadOnlyList<(string Name, InstanceLifetime Lifetime)> Services => _services.Select(s => (s.Name, s.Lifetime)).ToList();

    /// <summary>What the scene's code requires besides the services themselves.</summary>
    public IReadOnlyList<string> Requirements => _requirements.Select(r => r.Name).ToList();

    /// <summary>
    /// Adds a single-instance component, found through its slot (<see cref="SingleInstance{T}"/>). While the
    /// scene is built, one made earlier in the same build (not awake, so not in its slot yet) counts as there
    /// too, so it is not made a second time.
    /// </summary>
    public SceneManifest Add<T>(Func<T> create, InstanceLifetime lifetime = InstanceLifetime.Scene) where T : SceneBehaviour =>
        Add(new Service(typeof(T).Name, () => SingleInstance<T>.Instance is { } live && !SceneManager.IsLeaving(live), () => create(), lifetime)
            { MadeNotAwake = MadeNotAwake<T> });

    // A live component of the type that has not claimed its slot yet: made in this build, waking at its end.
    // One in the scene a build ahead of its switch replaces does not count: it goes at the switch.
    private static bool MadeNotAwake<T>() where T : SceneBehaviour =>
        SceneObject.FindObjectsOfType<T>(includeInactive: true).Any(c => !c.IsDestroyedOrPending && !SceneManager.IsLeaving(c));

    /// <summary>Adds a service under a name with its own test of presence and its maker.</summary>
    public SceneManifest Add(string name, Func<bool> exists, Action create, InstanceLifetime lifetime = InstanceLifetime.Scene)
    {
        ArgumentNullException.ThrowIfNull(exists);
        return Add(new Service(name, exists, create, lifetime));
    }

    /// <summary>Adds a step that builds part of the scene itself (its camera, its board); it runs at every build.</summary>
    public SceneManifest AddStep(string name, Action build) => Add(new Service(name, static () => true, build, InstanceLifetime.Scene) { IsStep = true });

    private SceneManifest Add(Service service)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(service.Name);
        ArgumentNullException.ThrowIfNull(service.Create);
        if (_services.Any(s => s.Name == service.Name)) throw new InvalidOperationException($"Scene manifest {Name} lists {service.Name} twice.");
        _services.Add(service);
        return this;
    }

    /// <summary>Adds every service and requirement of <paramref name="other"/>, in its order, after the ones here.</summary>
    public SceneManifest Include(SceneManifest other)
    {
        ArgumentNullException.ThrowIfNull(other);
        foreach (var service in other._services) Add(service);
        foreach (var requirement in other._requirements) Requires(requirement.Name, requirement.Exists);
        return this;
    }

    /// <summary>Declares that the scene's code looks up the single-instance component <typeparamref name="T"/>.</summary>
    public SceneManifest Requires<T>() where T : SceneBehaviour => Requires(typeof(T).Name, () => SingleInstance<T>.Instance != null);

    /// <summary>Declares a requirement under a name with its own test of presence.</summary>
    public SceneManifest Requires(string name, Func<bool> exists)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(exists);
        if (_requirements.All(r => r.Name != name)) _requirements.Add((name, exists));
        return this;
    }

    /// <summary>Makes every missing service, in order. Steps run on every build (each scene load).</summary>
    public void Build()
    {
        foreach (var step in Steps()) step();
    }

    /// <summary>
    /// The build one service at a time: each step makes its service unless it is there by then. A scene
    /// registered with these steps can be built over frames while its load is held.
    /// </summary>
    public IEnumerable<Action> Steps()
    {
        foreach (var service in _services)
            yield return () =>
            {
                if (service.IsStep || !(service.Exists() || service.MadeNotAwake?.Invoke() == true)) service.Create();
            };
    }

    /// <summary>The names of the services and requirements that are not there now.</summary>
    public IReadOnlyList<string> Missing() =>
        _services.Where(s => !s.IsStep && !s.Exists()).Select(s => s.Name)
            .Concat(_requirements.Where(r => !r.Exists()).Select(r => r.Name))
            .ToList();

    /// <summary>Throws <see cref="SceneManifestException"/> naming everything missing; nothing when all is there.</summary>
    public void Verify()
    {
        var missing = Missing();
        if (missing.Count > 0) throw new SceneManifestException($"Scene {Name} is missing: {string.Join(", ", missing)}.");
    }

    private sealed record Service(string Name, Func<bool> Exists, Action Create, InstanceLifetime Lifetime)
    {
        public bool IsStep { get; init; }

        /// <summary>Whether one was made but has not woken yet (asked only while building, after <see cref="Exists"/>).</summary>
        public Func<bool>? MadeNotAwake { get; init; }
    }
}

/// <summary>A scene lacks services its manifest lists or requires.</summary>
public sealed class SceneManifestException(string message) : Exception(message);
