using Engine.Core;

namespace Brewnix.Economy;

/// <summary>
/// A small companion of the cafe scene that survives scene loads and holds the cost of the next cafe
/// item (-1 when made). One per process: a second one destroys its scene object.
/// </summary>
public class CafeInteriorsManager : SceneBehaviour
{
    static CafeInteriorsManager() => StaticState.OnReset(() => Instance = null);

    public static CafeInteriorsManager? Instance { get; private set; }

    public int NextItemCost { get; set; } = -1;

    protected override void Awake()
    {
        if (Instance != null && !Instance.IsDestroyed && Instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        Instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
