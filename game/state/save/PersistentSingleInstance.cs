using Engine.Core;

namespace Brewnix.State;

/// <summary>
/// A scene behaviour of which one instance lives for the process: the first one created becomes
/// <see cref="Instance"/> and survives scene loads; a later one destroys its own object and does nothing.
/// </summary>
public abstract class PersistentSingleInstance<T> : SceneBehaviour where T : PersistentSingleInstance<T>
{
    private static T? _instance;

    static PersistentSingleInstance() => StaticState.OnReset(() => _instance = null);

    /// <summary>The one live instance; none before one was created. Tests may install one without a scene object.</summary>
    public static T? Instance
    {
        get => _instance;
        internal set => _instance = value;
    }

    /// <summary>This instance lost to an earlier one and is being destroyed.</summary>
    protected bool IsDuplicate { get; private set; }

    protected sealed override void Awake()
    {
        if (_instance != null && _instance != this && !_instance.IsDestroyed)
        {
            IsDuplicate = true;
            SceneObject.Destroy(SceneObject);
            return;
        }
        _instance = (T)this;
        SceneObject.DontDestroyOnLoad(SceneObject);
        OnBecameInstance();
    }

    protected sealed override void OnDestroy()
    {
        if (IsDuplicate) return;
        OnInstanceDestroyed();
        if (_instance == this) _instance = null;
    }

    /// <summary>Runs once this object has become the instance.</summary>
    protected virtual void OnBecameInstance()
    {
    }

    /// <summary>Runs when the instance is destroyed, before <see cref="Instance"/> is cleared.</summary>
    protected virtual void OnInstanceDestroyed()
    {
    }
}
