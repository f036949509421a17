using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Gameboard;

/// <summary>Stand-in until the selected-item panel is built: remembers the item it would show.</summary>
[StandIn("the selected-item panel")]
public class DescriptionControllerScript : SingleInstanceBehaviour<DescriptionControllerScript>
{
    public GameboardItemComponent? ShownItem { get; private set; }

    public void ShowDescription(GameboardItemComponent? item) => ShownItem = item;

    public void HideDescription() => ShownItem = null;
}
