using Brewnix.Gameboard;
using Brewnix.State;
using Engine.Assets;
using Engine.Core;

namespace Brewnix.GameboardEvent;

/// <summary>The garden board's storage: the event record's <c>storageState</c>, saved with the event, at the garden's slot prices.</summary>
public sealed class GardenGE_GameboardEventStoragePopupConfig : StoragePopupConfig
{
    public const string GardenAssetPath = "config/board/storage_garden";

    public override StorageStateDto? StorageState => GardenGE_GameboardEventController.Find()?.CurrentEventState?.storageState;

    public override void SaveStorageState() => GardenGE_GameboardEventController.Find()?.SavePersistentData();

    /// <summary>The shipped garden prices (checked as the main storage's are).</summary>
    public static GardenGE_GameboardEventStoragePopupConfig LoadGarden() =>
        new() { pricesForNewSlot = Load(GardenAssetPath).pricesForNewSlot };
}
