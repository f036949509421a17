using Engine.Core;

namespace Brewnix.Gameboard;

/// <summary>Stand-in until the selected-item panel is built: remembers the item it would show.</summary>
public class DescriptionControllerScript : SingleSceneInstance<DescriptionControllerScript>
{
    public GameboardItemComponent? ShownItem { get; private set; }

    public void ShowDescription(GameboardItemComponent? item) => ShownItem = item;

    public void HideDescription() => ShownItem = null;
}
