using Engine.Core;

namespace Brewnix.Gameboard;

/// <summary>Stand-in until board storage is built: storage is never available, so drops over the drop zone fly back.</summary>
public class StoragePopupController : SingleSceneInstance<StoragePopupController>
{
    public bool IsStorageAvailable => false;

    public bool TryAddToStorage(GameboardItemComponent item) => false;
}
