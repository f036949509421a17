using Brewnix.Cafe;
using Brewnix.Configs;
using Brewnix.Economy;
using Brewnix.State;
using Engine.Core;
using Game.Tests.Economy;

namespace Game.Tests.Cafe;

/// <summary>Small cafe catalogues written in the tests, and a board-less scene holding one with a loaded game and the balance bar.</summary>
internal static class CafeCatalogueFixture
{
    /// <summary>A zone: its price and its items' prices (item ids are the zone id with the position).</summary>
    public static CafeUnlockConfigDataAsset Zone(string id, int price, params int[] itemPrices) => new()
    {
        zoneId = id,
        coinsCount = price,
        itemName = id,
        reward = new UniversalRewardConfigNS { _gems = 2 },
        orderedInteriorItems = itemPrices.Select((p, i) => new CafeInteriorConfigDataAsset
        {
            coinsCount = p,
            itemName = id + "_" + i,
            reward = new UniversalRewardConfigNS { _experience = 5 },
            stateDto = new CafeInteriorDto { id = id + "_" + i },
        }).ToArray(),
    };

    /// <summary>The economy scene (the main board with its balance bar, currencies, loaded game) holding this catalogue; the arrangement edits the game first.</summary>
    public static (EconomyScene Economy, CafeUnlockDataController Data) Open(CafeUnlockConfigDataAsset[] zones, Action<GameState>? arrange = null)
    {
        var economy = new EconomyScene(state =>
        {
            // Set here: the scene's new game resets every static first.
            CafeInstaller.Catalogue = () => new CafeCatalogueAsset { zones = zones };
            state.cafeState = CafeStateDto.Default;
            arrange?.Invoke(state);
        });
        return (economy, CafeUnlockDataController.Instance!);
    }

    public static void Bought(this GameState state, string? zone, int count)
    {
        var items = Enumerable.Range(0, count).Select(i => new CafeInteriorDto { id = (zone ?? "__main__") + "_" + i }).ToList();
        if (zone == null) state.cafeState!.cafeItems = items;
        else state.cafeState!.unlockItems!.Add(new CafeUnlockDto { id = zone, cafeItems = items });
    }
}
