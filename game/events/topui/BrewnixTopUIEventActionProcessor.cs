using System.Numerics;
using Quorvanta.Utils.Runtime;

namespace Brewnix.TopUIEvents;

/// <summary>
/// Stand-in for the top-bar events' action processor until those events are built: no top-bar event
/// ever runs yet, so every action is ignored, as the real processor does when none runs.
/// </summary>
[StandIn("the top-bar events' action processor")]
public static class BrewnixTopUIEventActionProcessor
{
    public static void ProcessEventAction(string actionCategory, int value, int quantity, Vector2 eventXpFlyItemStartPosition)
    {
    }
}
