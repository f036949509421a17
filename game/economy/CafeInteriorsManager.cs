using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Economy;

/// <summary>
/// A small companion of the cafe scene that survives scene loads and holds the cost of the next cafe
/// item (-1 when made). One per process: a second one destroys its scene object.
/// </summary>
public class CafeInteriorsManager : SceneBehaviour
{

    public static CafeInteriorsManager? Instance => SingleInstance<CafeInteriorsManager>.Instance;

    public int NextItemCost { get; set; } = -1;

    protected override void Awake()
    {
        if (!SingleInstance<CafeInteriorsManager>.TryClaim(this)) return;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        SingleInstance<CafeInteriorsManager>.Release(this);
    }
}
