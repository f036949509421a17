using Engine.Core;

namespace Brewnix.Gameboard;

/// <summary>Stand-in until merge cascades are built: holds the board's cascade processor and forwards resets to it.</summary>
public class MergeEventController : SingleSceneInstance<MergeEventController>
{
    public MergeCascadeProcessor Processor { get; } = new();

    public void ResetCascade() => Processor.ResetCascade();
}
