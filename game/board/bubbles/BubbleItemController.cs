using Brewnix.State;
using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Gameboard;

/// <summary>Stand-in until bubbled items are built: a bubble on the board that keeps no timer.</summary>
[StandIn("bubbled items")]
public class BubbleItemController : SceneBehaviour
{
    public void InitSpawnDto(GameboardCellDto? cellConfig)
    {
    }
}
