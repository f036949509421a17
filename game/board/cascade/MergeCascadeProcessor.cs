/*
 * Holds a cascade's sequence id, place index and progress, which only ResetCascade writes, so they
 * read as null and zero from construction on and IsCascadeInProgress is constantly false.
 */
using Quorvanta.Utils.Runtime;
namespace Brewnix.Gameboard;

/// <summary>Stand-in until merge cascades are built: no cascade ever runs.</summary>
[StandIn("merge cascades")]
public class MergeCascadeProcessor
{
    public string? CurrentSequenceId { get; private set; }

    public int CurrentSequencePlaceIndex { get; private set; }

    public int CurrentCascadeProgress { get; private set; }

    public bool IsCascadeInProgress => false;

    public void ResetCascade()
    {
        CurrentSequenceId = null;
        CurrentSequencePlaceIndex = 0;
        CurrentCascadeProgress = 0;
    }
}
