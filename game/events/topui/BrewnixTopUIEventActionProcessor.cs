using System.Numerics;

namespace Brewnix.TopUIEvents;

/// <summary>Stand-in until the top-bar events are built: no top-bar event runs, so actions are not recorded.</summary>
public class BrewnixTopUIEventActionProcessor
{
    public void ProcessEventAction(string actionCategory, int value, int quantity, Vector2 eventXpFlyItemStartPosition)
    {
    }
}
