using Engine.Core;

namespace Brewnix.Gameboard;

/// <summary>A marker of the board's panel in the scene; it has no behaviour.</summary>
public class MergePanelControllerScript : SceneBehaviour
{
}
