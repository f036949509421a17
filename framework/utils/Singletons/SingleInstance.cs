using Engine.Core;

namespace Quorvanta.Utils.Runtime;

/// <summary>How long the one instance of a single-instance component is meant to live.</summary>
public enum InstanceLifetime
{
    /// <summary>Lives with the scene that holds it; the next scene makes its own.</summary>
    Scene,

    /// <summary>Made once per run and kept across scene loads.</summary>
    Persistent,
}

/// <summary>
/// The rule "one live instance of <typeparamref name="T"/> at a time; a second one destroys itself". The
/// first component to claim the slot wins; a later claim destroys the claimer's scene object. A destroyed
/// instance counts as none. Components that cannot derive from <see cref="SingleInstanceBehaviour{T}"/>
/// (because they already have another base) call <see cref="TryClaim"/> from Awake and <see cref="Release"/>
/// from OnDestroy.
/// </summary>
public static class SingleInstance<T> where T : SceneBehaviour
{
    // Read from worker threads too (the disk-full report of the background save), so kept volatile.
    private static volatile T? _instance;

    static SingleInstance() => StaticState.OnReset(() => _instance = null);

    /// <summary>The live instance, or none.</summary>
    public static T? Instance => _instance is { IsDestroyed: false } live ? live : null;

    /// <summary>The live instance; throws naming the type when there is none.</summary>
    public static T Required => Instance ?? throw new InvalidOperationException($"No live {typeof(T).Name} in the scene.");

    /// <summary>
    /// Makes <paramref name="component"/> the instance unless another live one holds the slot, in which case the
    /// component's scene object is destroyed. A persistent instance is moved out of the scene so that it
    /// survives scene loads. True when the component is the instance.
    /// </summary>
    public static bool TryClaim(T component, InstanceLifetime lifetime = InstanceLifetime.Scene)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (Instance is { } live && live != component)
        {
            SceneObject.Destroy(component.SceneObject);
            return false;
        }
        _instance = component;
        if (lifetime == InstanceLifetime.Persistent) SceneObject.DontDestroyOnLoad(component.SceneObject);
        return true;
    }

    /// <summary>Whether <paramref name="component"/> holds the slot (destroyed or not): for a component's own OnDestroy.</summary>
    public static bool Holds(T component) => _instance == component;

    /// <summary>Empties the slot when <paramref name="component"/> holds it; true when it did.</summary>
    public static bool Release(T component)
    {
        if (_instance != component) return false;
        _instance = null;
        return true;
    }

    /// <summary>Puts an instance in the slot without the rule (tests that need an instance without its scene).</summary>
    public static void Install(T? instance) => _instance = instance;
}
