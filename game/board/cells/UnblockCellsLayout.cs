using Engine.Core;

namespace Brewnix.Gameboard;

/// <summary>One of several cell-blocking layouts of a board; shown only when its id is the chosen one.</summary>
public class UnblockCellsLayout : SceneBehaviour
{
    public string _layoutId = "";

    public void SetupLayout(string layoutId) => SceneObject.SetActive(string.Equals(layoutId, _layoutId, StringComparison.Ordinal));
}
