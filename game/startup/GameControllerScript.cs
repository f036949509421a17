using Engine.Core;

namespace Brewnix.Startup;

/// <summary>
/// The persistent host of scene-change routines: routines started on it outlive the scene that started
/// them. The first object created is the instance and survives scene loads; a later one destroys its own
/// scene object. (The window already runs at 60 frames per second; the engine has no run-time switch.)
/// </summary>
public sealed class GameControllerScript : SceneBehaviour
{
    private static GameControllerScript? _instance;

    static GameControllerScript() => StaticState.OnReset(() => _instance = null);

    public static GameControllerScript? Instance => _instance is { IsDestroyed: false } live ? live : null;

    protected override void Awake()
    {
        if (Instance is { } live && live != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        _instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }
}
