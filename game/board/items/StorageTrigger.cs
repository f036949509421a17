using Engine.Core;

namespace Brewnix.Gameboard;

/// <summary>Marks the storage drop zone: a dragged item over it may go into storage.</summary>
public class StorageTrigger : SceneBehaviour
{
}
