using Engine.Core;
using Engine.UI;

namespace Brewnix.Gameboard;

/// <summary>
/// Stand-in for the fly-to-counter item until the board's selected-item panel is built: the picture
/// that a reward animation moves to its counter. The caller starts the flight and destroys the item.
/// </summary>
public class FlyItemController : SceneBehaviour
{
    /// <summary>The picture that flies.</summary>
    public Image? icon;
}
