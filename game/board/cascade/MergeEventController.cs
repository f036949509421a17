using Engine.Core;

namespace Brewnix.Gameboard;

/// <summary>Stand-in until merge cascades are built: holds the board's cascade processor and forwards resets to it.</summary>
public class MergeEventController : SceneBehaviour
{
    private static MergeEventController? _instance;

    static MergeEventController() => StaticState.OnReset(() => _instance = null);

    public static MergeEventController? Instance => _instance is { IsDestroyed: false } i ? i : null;

    public MergeCascadeProcessor Processor { get; } = new();

    protected override void Awake() => _instance ??= this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public void ResetCascade() => Processor.ResetCascade();
}
