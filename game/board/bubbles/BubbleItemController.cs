using Brewnix.State;
using Engine.Core;

namespace Brewnix.Gameboard;

/// <summary>Stand-in until bubbled items are built: a bubble on the board that keeps no timer.</summary>
public class BubbleItemController : SceneBehaviour
{
    public void InitSpawnDto(GameboardCellDto? cellConfig)
    {
    }
}
