using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Gameboard;

/// <summary>Stand-in until board storage is built: the storage button's drop animation does nothing.</summary>
[StandIn("board storage")]
public class StorageButtonController : SingleInstanceBehaviour<StorageButtonController>
{
    public void ShowSaveItemAnimation()
    {
    }
}
