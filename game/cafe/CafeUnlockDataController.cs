using Brewnix.Configs;
using Brewnix.Economy;
using Brewnix.State;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Cafe;

/// <summary>
/// The cafe's catalogue in a scene: which zones exist, what the player has opened and bought (read from the
/// saved <see cref="CafeStateDto"/> on every call), what the next purchase options cost and whether the
/// player can pay for one. Only the next item of each open zone competes, since a zone's items are bought
/// strictly in order. The zones are registered on the first call; their price totals are cached per zone.
/// One per scene: a second one destroys its own object.
/// </summary>
public class CafeUnlockDataController : SingleInstanceBehaviour<CafeUnlockDataController>
{
    /// <summary>Scene setting: every zone of the cafe, the starting zone included.</summary>
    public CafeUnlockConfigDataAsset[] _unlockConfigs = [];

    private readonly string _unlockedStartingZoneId = CafeUnlockConfigDataAsset.StartingZoneId;
    private bool _hasLoadedResources;
    private readonly OrderedDictionary<string, CafeUnlockConfigDataAsset> _zoneConfigsById = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _zonesToTotalInteriorItemCosts = new(StringComparer.Ordinal);

    public string UnlockedStartingZoneId => _unlockedStartingZoneId;

    public IReadOnlyDictionary<string, CafeUnlockConfigDataAsset> ZoneConfigsById
    {
        get
        {
            LoadResources();
            return _zoneConfigsById;
        }
    }

    /// <summary>Registers the zones unless registered.</summary>
    public void LoadResources()
    {
        if (_hasLoadedResources) return;
        RegisterConfigs(_unlockConfigs);
        _hasLoadedResources = true;
    }

    // A second zone with a taken id is refused: ids must be unique.
    internal void RegisterConfigs(CafeUnlockConfigDataAsset[] configs)
    {
        foreach (var config in configs)
        {
            if (!_zoneConfigsById.TryAdd(config.zoneId, config))
                throw new ArgumentException("CafeUnlockDataController: zone id '" + config.zoneId + "' is used twice.");
        }
    }

    private CafeStateDto? _noSave;

    // The saved record, made with its defaults when a loaded game lacks it; without any game, an empty one of this controller's.
    private CafeStateDto CafeState =>
        SaveManager.Instance?.gameState is { } game ? game.cafeState ??= CafeStateDto.Default : _noSave ??= CafeStateDto.Default;

    /// <summary>The zone's record: for the starting zone one whose list is the saved list itself; else the saved entry, or none while it is locked.</summary>
    public CafeUnlockDto? GetCafeUnlockDtoForZone(string zoneId)
    {
        LoadResources();
        var state = CafeState;
        if (zoneId == _unlockedStartingZoneId)
            return new CafeUnlockDto { id = _unlockedStartingZoneId, cafeItems = state.cafeItems ??= new List<CafeInteriorDto>() };
        return state.unlockItems?.FirstOrDefault(zone => zone?.id == zoneId);
    }

    /// <summary>The zone's bought items in buying order; a new empty list for a locked zone.</summary>
    public List<CafeInteriorDto> GetCafeItemDtosForZone(string zoneId)
    {
        var record = GetCafeUnlockDtoForZone(zoneId);
        if (record == null) return new List<CafeInteriorDto>();
        return record.cafeItems ??= new List<CafeInteriorDto>();
    }

    internal CafeInteriorConfigDataAsset[] GetCafeItemConfigsForZone(string zoneId) => ZoneConfigsById[zoneId].orderedInteriorItems;

    /// <summary>The interior record of the zone (none = the starting zone) with this item id, or none.</summary>
    public CafeInteriorConfigDataAsset? GetCafeItem(string? zoneId, string? itemId) =>
        GetCafeItemConfigsForZone(zoneId ?? _unlockedStartingZoneId).FirstOrDefault(item => item.stateDto.id == itemId);

    public int GetTotalCostForInteriorItemsInZone(string zoneId)
    {
        LoadResources();
        if (_zonesToTotalInteriorItemCosts.TryGetValue(zoneId, out var total)) return total;
        total = GetCafeItemConfigsForZone(zoneId).Sum(item => item.coinsCount);
        _zonesToTotalInteriorItemCosts[zoneId] = total;
        return total;
    }

    /// <summary>The live map zone id → sum of its interior prices, every zone present.</summary>
    public IReadOnlyDictionary<string, int> GetTotalInteriorItemCostsForAllZones()
    {
        LoadResources();
        foreach (var zoneId in _zoneConfigsById.Keys) GetTotalCostForInteriorItemsInZone(zoneId);
        return _zonesToTotalInteriorItemCosts;
    }

    /// <summary>
    /// At most one zone option (the cheapest locked zone, while "cash" is unlocked for the player) and one
    /// interior option (the cheapest next item of an open zone, while "zestcoin" is unlocked), cheapest first;
    /// ties keep the earlier zone, and a zone before an interior. New objects on every call.
    /// </summary>
    public List<CafeUnlockCost> GetCurrentLowestCafeUnlockCosts()
    {
        LoadResources();
        var zone = new CafeUnlockCost { cost = int.MaxValue, unlockType = CafeUnlockType.Zone, currencyId = CurrenciesTransactionProcessor.CASH_ID };
        var interior = new CafeUnlockCost { cost = int.MaxValue, unlockType = CafeUnlockType.Interior, currencyId = CurrenciesTransactionProcessor.ZESTCOIN_ID };
        foreach (var (zoneId, config) in _zoneConfigsById)
        {
            var record = GetCafeUnlockDtoForZone(zoneId);
            if (record != null)
            {
                var bought = record.cafeItems?.Count ?? 0;
                if (bought >= config.orderedInteriorItems.Length) continue;
                var next = config.orderedInteriorItems[bought];
                if (next.coinsCount >= interior.cost) continue;
                interior.unlockableId = next.stateDto.id;
                interior.zoneId = zoneId == _unlockedStartingZoneId ? null : zoneId;
                interior.cost = next.coinsCount;
            }
            else if (config.coinsCount < zone.cost)
            {
                zone.unlockableId = zoneId;
                zone.zoneId = zoneId;
                zone.cost = config.coinsCount;
            }
        }
        var costs = new List<CafeUnlockCost>(2);
        if (!string.IsNullOrEmpty(zone.unlockableId) && InventoryRegistrar.IsItemUnlocked(CurrenciesTransactionProcessor.CASH_ID)) costs.Add(zone);
        if (!string.IsNullOrEmpty(interior.unlockableId) && InventoryRegistrar.IsItemUnlocked(CurrenciesTransactionProcessor.ZESTCOIN_ID)) costs.Add(interior);
        // Stable: with two entries only a strictly cheaper second one moves forward.
        if (costs.Count == 2 && costs[1].cost < costs[0].cost) costs.Reverse();
        return costs;
    }

    /// <summary>Whether the player owns at least the option's cost of its currency (equal is enough).</summary>
    public bool CanAffordToUnlock(CafeUnlockCost unlockCost)
    {
        ArgumentNullException.ThrowIfNull(unlockCost);
        return InventoryRegistrar.GetAmountOwned(unlockCost.currencyId) >= unlockCost.cost;
    }

}
