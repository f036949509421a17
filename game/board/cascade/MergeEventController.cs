using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Gameboard;

/// <summary>Stand-in until merge cascades are built: holds the board's cascade processor and forwards resets to it.</summary>
[StandIn("merge cascades")]
public class MergeEventController : SingleInstanceBehaviour<MergeEventController>
{
    public MergeCascadeProcessor Processor { get; } = new();

    public void ResetCascade() => Processor.ResetCascade();
}
