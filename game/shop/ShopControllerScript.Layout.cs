using Brewnix.Gameboard;
using Brewnix.State;
using Engine.Core;
using Engine.Rendering;
using Quorvanta.Inventory.Runtime;

namespace Brewnix.Shop;

/// <summary>The daily deals, their draw pool, the boxes and the energy slots.</summary>
public sealed partial class ShopControllerScript
{
    /// <summary>The regular daily ids that may be drawn next (in memory only).</summary>
    private readonly List<int> _shopDailyAvailableIndexes = [];

    /// <summary>The energy slots' configured stock, taken at the first energy layout.</summary>
    private List<ShopExtraItemDto>? _defaultEnergyDtos;

    /// <summary>The regular daily ids now in the draw pool, in pool order.</summary>
    public IReadOnlyList<int> DailyDrawPool => _shopDailyAvailableIndexes;

    // ---- daily deals ----

    /// <summary>
    /// Slot 0 takes the free gift while it may be claimed; the regular deals fill the other slots (every slot on a
    /// shop without a free gift).
    /// </summary>
    public void LayoutDailyDeals()
    {
        if (WorkingRecord is not { } record) return;
        record.dailyItems ??= [];
        var first = 0;
        if (DailyFreeGift && FreeConfigs.Count > 0 && dailyDealsItems.Length > 0)
        {
            LayoutFreeGift(record, dailyDealsItems[0]);
            first = 1;
        }
        for (var n = first; n < dailyDealsItems.Length; n++) LayoutRegularDeal(record, n, dailyDealsItems[n]);
    }

    private void LayoutFreeGift(ShopStateDto record, ShopItemControllerScript? slot)
    {
        var configs = FreeConfigs;
        if (configs.Count == 0) return;
        var fallback = configs[0];
        ShopDailyItemConfig working;
        if (record.dailyItems!.Count == 0)
        {
            working = fallback.DeepCopy();
            record.dailyItems.Add(working.shopDailyItemDto);
        }
        else
        {
            var storedId = record.dailyItems[0]?.dailyItemId;
            working = (configs.FirstOrDefault(c => c.shopDailyItemDto.dailyItemId == storedId) ?? fallback).DeepCopy();
            record.dailyItems[0] = working.shopDailyItemDto;
        }
        working.isDailyFreeGift = true;
        if (slot == null) return;
        slot.SceneObject.SetActive(true);
        FillDailySlot(slot, working);
    }

    private void LayoutRegularDeal(ShopStateDto record, int n, ShopItemControllerScript? slot)
    {
        var items = record.dailyItems!;
        if (n < items.Count && items[n] is { } stored && ResolveDailyConfig(stored.dailyItemId) is { } kept)
        {
            var bound = kept.DeepCopy();
            bound.shopDailyItemDto = stored;
            if (slot == null) return;
            slot.SceneObject.SetActive(true);
            FillDailySlot(slot, bound);
            return;
        }
        var next = NextDailyItem(record);
        if (next == null)
        {
            slot?.SceneObject.SetActive(false);
            return;
        }
        if (n < items.Count) items[n] = next.shopDailyItemDto;
        else items.Add(next.shopDailyItemDto);
        if (slot == null) return;
        slot.SceneObject.SetActive(true);
        FillDailySlot(slot, next);
    }

    // A stored entry's configuration: the regular list first, then the forced initial list.
    private ShopDailyItemConfig? ResolveDailyConfig(int dailyItemId) =>
        DailyConfigs.FirstOrDefault(c => c.shopDailyItemDto.dailyItemId == dailyItemId)
        ?? ForcedConfigs.FirstOrDefault(c => c.shopDailyItemDto.dailyItemId == dailyItemId);

    private void FillDailySlot(ShopItemControllerScript slot, ShopDailyItemConfig config)
    {
        slot.dailyConfig = config;
        FillItem(slot, config.itemConfigId);
        slot.UpdateWithConfig();
    }

    // The slot shows the concrete item its identifier stands for now, with the catalogue's template for the info popup.
    private static void FillItem(ShopItemControllerScript slot, string itemConfigId)
    {
        var translated = InventoryRegistrar.IsValidIdentifier(itemConfigId)
            ? InventoryRegistrar.Translate(new InventoryTransaction(itemConfigId, 1))?.InventoryIdentifier ?? itemConfigId
            : itemConfigId;
        var factory = ItemsFactoryControllerScript.Instance;
        MergeItemTemplate? template = null;
        if (factory != null && factory.TryGetMergeItemById(translated, out var found)) template = found;
        slot.item = template;
        var sprite = template != null ? BoardArt.Picture(template.sprite) : null;
        if (sprite == null && InventoryRegistrar.IsValidIdentifier(translated)) sprite = InventoryRegistrar.GetSpriteOrPrefab(translated, 1, true).Sprite as Sprite;
        slot.SetItemSprite(sprite);
    }

    /// <summary>The next deal: each forced item once in a player's life, then a draw from the pool; none when the pool is empty.</summary>
    private ShopDailyItemConfig? NextDailyItem(ShopStateDto record)
    {
        var forced = ForcedConfigs;
        if (record.forcedInitialDailyItemsIndex < forced.Count)
            return forced[record.forcedInitialDailyItemsIndex++].DeepCopy();
        record.usedDailyIndexes ??= [];
        var pool = _shopDailyAvailableIndexes;
        if (pool.Count == 0) return null;
        var position = EngineRandom.Range(0, pool.Count);
        // Every pool id resolves (the pool is built from the list); the bound only guards a list changed underneath.
        for (var attempt = 0; attempt <= DailyConfigs.Count; attempt++)
        {
            var id = pool[position];
            pool.RemoveAt(position);
            var config = DailyConfigs.FirstOrDefault(c => c.shopDailyItemDto.dailyItemId == id);
            if (pool.Count == 0)
            {
                record.usedDailyIndexes.Clear();
                RebuildDailyPool();
            }
            if (config != null)
            {
                record.usedDailyIndexes.Add(id);
                return config.DeepCopy();
            }
            if (pool.Count == 0) return null;
            if (position >= pool.Count) position = EngineRandom.Range(0, pool.Count);
        }
        return null;
    }

    /// <summary>The pool holds every available regular id not drawn since the pool was last refilled, in list order.</summary>
    private void RebuildDailyPool()
    {
        _shopDailyAvailableIndexes.Clear();
        var used = WorkingRecord?.usedDailyIndexes;
        var board = ShopContentOverrideConfig;
        foreach (var config in DailyConfigs)
        {
            var id = config.shopDailyItemDto.dailyItemId;
            if (used != null && used.Contains(id)) continue;
            if (board != null && !board.IsDailyItemAvailable(config)) continue;
            _shopDailyAvailableIndexes.Add(id);
        }
    }

    // ---- boxes ----

    /// <summary>Binds each box to its saved stock and shows it while it is offered; a purchase lays the boxes out again.</summary>
    public void LayoutBoxes()
    {
        if (WorkingRecord is not { } record) return;
        record.boxItems ??= [];
        var configs = BoxConfigs;
        var anyShown = false;
        for (var i = 0; i < configs.Count; i++)
        {
            var config = configs[i];
            var stored = record.boxItems.Count > i ? record.boxItems.FirstOrDefault(b => b != null && b.boxItemId == config.shopBoxItemDto.boxItemId) : null;
            if (stored != null) config.shopBoxItemDto = stored;
            else record.boxItems.Add(config.shopBoxItemDto);
            if (i >= boxItems.Length || boxItems[i] is not { } slot) continue;
            slot.boxConfig = config;
            FillItem(slot, config.itemConfigId);
            slot.UpdateWithConfig();
            var available = IsBoxAvailable(config);
            slot.SceneObject.SetActive(available);
            anyShown |= available;
            slot.SuccessBuyAction = LayoutBoxes;
        }
        for (var i = configs.Count; i < boxItems.Length; i++) boxItems[i]?.SceneObject.SetActive(false);
        boxBlockTransform?.SetActive(anyShown);
    }

    private bool IsBoxAvailable(ShopBoxItemConfig config)
    {
        if (ShopContentOverrideConfig is { } board) return board.IsBoxItemAvailable(config);
        return (SaveManager.Instance?.CurrentLevel ?? 0) >= config.openLevel
               && (!config.isMaxCountPerDay || config.shopBoxItemDto.countDaily < config.maxCount);
    }

    // ---- energy ----

    /// <summary>Binds every energy slot to its entry of the main record (a fresh copy of its default when missing) and refreshes it.</summary>
    public void LayoutEnergy()
    {
        _defaultEnergyDtos ??= energyItems.Select(s => s?.extraItemConfig?.shopExtraItemDto.DeepCopy() ?? new ShopExtraItemDto()).ToList();
        if (MainRecord is not { } record) return;
        record.energyItems ??= [];
        for (var i = 0; i < energyItems.Length; i++)
        {
            if (energyItems[i] is not { extraItemConfig: { } config } slot) continue;
            if (record.energyItems.Count > i && record.energyItems[i] != null) config.shopExtraItemDto = record.energyItems[i];
            else
            {
                var fresh = _defaultEnergyDtos[i].DeepCopy();
                if (record.energyItems.Count > i) record.energyItems[i] = fresh;
                else record.energyItems.Add(fresh);
                config.shopExtraItemDto = fresh;
            }
            slot.UpdateWithConfig();
        }
    }

    /// <summary>The energy offer sold for an ad (after laying the energy slots out), or none.</summary>
    public ShopExtraItemConfig? GetCurrentAdsForEnergyConfig() => EnergyConfigPricedIn(ShopCurrency.Ad);

    public ShopExtraItemDto? GetCurrentAdsForEnergyDto() => EntryOf(GetCurrentAdsForEnergyConfig());

    public ShopExtraItemDto? GetCurrentGemsForEnergyDto() => EntryOf(EnergyConfigPricedIn(ShopCurrency.Gems));

    private ShopExtraItemConfig? EnergyConfigPricedIn(ShopCurrency currency)
    {
        LayoutEnergy();
        return energyItems.Select(s => s?.extraItemConfig).FirstOrDefault(c => c != null && c.currency == currency);
    }

    private static ShopExtraItemDto? EntryOf(ShopExtraItemConfig? config) =>
        config == null ? null : MainRecord?.energyItems?.FirstOrDefault(e => e != null && e.extraItemId == config.shopExtraItemDto.extraItemId);
}
