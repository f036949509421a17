using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Gameboard;

/// <summary>Stand-in until board storage is built: storage is never available, so drops over the drop zone fly back.</summary>
[StandIn("board storage")]
public class StoragePopupController : SingleInstanceBehaviour<StoragePopupController>
{
    public bool IsStorageAvailable => false;

    public bool TryAddToStorage(GameboardItemComponent item) => false;
}
