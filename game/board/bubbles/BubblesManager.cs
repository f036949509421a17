using Engine.Core;

namespace Brewnix.Gameboard;

/// <summary>Stand-in until bubbled items are built: merges never make a bubble.</summary>
public class BubblesManager : SceneBehaviour
{
    private static BubblesManager? _instance;

    static BubblesManager() => StaticState.OnReset(() => _instance = null);

    public static BubblesManager? Instance => _instance is { IsDestroyed: false } i ? i : null;

    protected override void Awake() => _instance ??= this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public bool TryCreateSmartBubble(Transform startPos, MergeHolderControllerScript holder, MergeItemControllerScript itemController) => false;
}
