using Engine.Core;

namespace Brewnix.Gameboard;

/// <summary>
/// A scene component of which one instance lives at a time: the first one created becomes
/// <see cref="Instance"/>; a later one removes its own scene object. Subclasses set themselves up in
/// <see cref="AwakeInstance"/> and clean up in <see cref="DestroyInstance"/>, which run for the instance only.
/// </summary>
public abstract class SingleSceneInstance<T> : SceneBehaviour where T : SingleSceneInstance<T>
{
    private static T? _instance;

    static SingleSceneInstance() => StaticState.OnReset(() => _instance = null);

    /// <summary>The live instance, or none.</summary>
    public static T? Instance => _instance is { IsDestroyed: false } i ? i : null;

    protected sealed override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        _instance = (T)this;
        AwakeInstance();
    }

    protected sealed override void OnDestroy()
    {
        if (_instance != this) return;
        _instance = null;
        DestroyInstance();
    }

    protected virtual void AwakeInstance()
    {
    }

    protected virtual void DestroyInstance()
    {
    }
}
