using Brewnix.Configs;
using Engine.Core;

namespace Brewnix.Gameboard;

/// <summary>Which item of which line a board item is; each object gets an id of its own.</summary>
public class MergeItemControllerScript : SceneBehaviour
{
    public MergeItemConfig mergeItemConfig = new();

    private GameboardItemComponent? _gameboardItem;

    public Guid MergeItemId { get; } = Guid.NewGuid();

    public GameboardItemComponent? GameboardItem => _gameboardItem ??= GetComponent<GameboardItemComponent>();
}
