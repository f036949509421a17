using Brewnix.State;
using Engine.Assets;
using Engine.Core;

namespace Brewnix.Gameboard;

/// <summary>
/// The storage's designer data (assets/config/board/storage.json): entry N of <see cref="pricesForNewSlot"/>
/// is the gem price of the slot that takes the storage from N to N+1 open slots. Which storage record a
/// board uses and how it is saved are virtual, so an event board can keep its own storage.
/// </summary>
public class StoragePopupConfig
{
    public const string AssetPath = "config/board/storage";

    public int[] pricesForNewSlot = [];

    public virtual StorageStateDto? StorageState => SaveManager.Instance?.gameState?.storageState;

    public virtual void SaveStorageState() => SaveManager.Instance?.SaveStorageState();

    /// <summary>The gem price of the slot after <paramref name="openSlots"/>, or none past the list.</summary>
    public int? PriceOfSlotAfter(int openSlots) => openSlots >= 0 && openSlots < pricesForNewSlot.Length ? pricesForNewSlot[openSlots] : null;

    /// <summary>The shipped prices, checked: a negative price is logged and counts as free; a missing asset gives no buyable slot.</summary>
    public static StoragePopupConfig Load(string path = AssetPath)
    {
        if (!Assets.TryLoad<StoragePopupConfig>(path, out var config))
        {
            EngineConsole.LogError($"StoragePopupConfig: no slot prices at \"{path}\"; no storage slot can be bought.");
            return new StoragePopupConfig();
        }
        config.pricesForNewSlot ??= [];
        for (var i = 0; i < config.pricesForNewSlot.Length; i++)
        {
            if (config.pricesForNewSlot[i] >= 0) continue;
            EngineConsole.LogError($"StoragePopupConfig: the price of slot {i + 1} is {config.pricesForNewSlot[i]}; it counts as free.");
            config.pricesForNewSlot[i] = 0;
        }
        return config;
    }
}
