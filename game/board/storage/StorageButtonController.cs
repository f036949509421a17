using Engine.Core;

namespace Brewnix.Gameboard;

/// <summary>Stand-in until board storage is built: the storage button's drop animation does nothing.</summary>
public class StorageButtonController : SingleSceneInstance<StorageButtonController>
{
    public void ShowSaveItemAnimation()
    {
    }
}
