using System.Globalization;
using Brewnix.Configs;
using Brewnix.Gameboard;
using Brewnix.LifetimeStatistics;
using Brewnix.State;
using Brewnix.Tutorial;
using Brewnix.Vip;
using Engine.Core;
using Quorvanta.Gifts.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;
using Quorvanta.Save.Runtime;

namespace Brewnix.Gifts;

/// <summary>
/// The gift-opening popup: gift boxes waiting in any board's gift queue (and then those among the
/// separate gifts) are shown closed, opened on a tap, their contents drawn by weight from the box's
/// generator configuration, granted through the inventory registrar and flown to their counters. A box
/// whose candidates are all unavailable stays queued and is not offered (an error says so) until one
/// becomes available.
/// </summary>
public class BrewnixOpenGiftPopup : OpenGiftPopupBase
{
    /// <summary>Saves older than this version still had gift boxes standing on the board.</summary>
    public static readonly Version InstantGiftsVersion = new(0, 3, 11);

    /// <summary>The item ids that are gift boxes, in designer order.</summary>
    public OpenGiftConfig[] _giftsConfigs = [];
    public PrioritizedItemsTransactionProcessor? _prioritizedItemsTransactionProcessor;
    /// <summary>The processor of generator-experience ids (none until that feature exists).</summary>
    public IInventoryTransactionProcessor? _generatorsUpTransactionProcessor;

    private string? _currentGiftId;
    private SeparateGiftItemDto? _currentSeparateGiftId;
    private GameboardGiftsConfigBase? _currentGameboardGiftsConfig;

    public static BrewnixOpenGiftPopup? Instance => SingleInstance<BrewnixOpenGiftPopup>.Instance;

    /// <summary>A candidate of a gift's draw.</summary>
    public sealed record WeightedGiftItem(string ItemId, float Weight) : IWeightedItem;

    protected override void Awake()
    {
        base.Awake();
        SingleInstance<BrewnixOpenGiftPopup>.TryClaim(this);
    }

    protected override void OnDestroy() => SingleInstance<BrewnixOpenGiftPopup>.Release(this);

    public bool IsGiftId(string? itemId) =>
        !string.IsNullOrEmpty(itemId) && Array.Exists(_giftsConfigs, c => c != null && string.Equals(c.giftId, itemId, StringComparison.Ordinal));

    /// <summary>
    /// Asks the popup manager to show the popup (allowed over popups) unless it is showing; a box that has
    /// nothing to give is reported as it is passed over.
    /// </summary>
    public void ShowPopupWithDelay()
    {
        if (_content is { ActiveSelf: true }) return;
        if (!IsTestGift && FindNextGift(logSkipped: true) == null) return;
        PopupManagerController.Instance?.ShowPopup(this, true);
    }

    public override bool CanShowPopup() => IsTestGift || FindNextGift(logSkipped: false) != null;

    protected override void GrantGiftForTestingInternal(string giftId) => GiftsControllerScript.Instance?.StoreGift(giftId);

    // ---- choosing the next gift ----

    private sealed record NextGift(string GiftId, GameboardGiftsConfigBase Config, SeparateGiftItemDto? SeparateEntry);

    protected override bool TryConfigureNextGift(out string? nextGiftId)
    {
        _currentGiftId = null;
        _currentSeparateGiftId = null;
        _currentGameboardGiftsConfig = null;
        nextGiftId = null;
        var next = FindNextGift(logSkipped: true);
        if (next == null) return false;
        _currentGameboardGiftsConfig = next.Config;
        if (next.SeparateEntry != null) _currentSeparateGiftId = next.SeparateEntry;
        else _currentGiftId = next.GiftId;
        nextGiftId = next.GiftId;
        return true;
    }

    // Queued gift boxes of every board in the loader's order, then the separate ones; a box that has
    // nothing it could give is passed over.
    private NextGift? FindNextGift(bool logSkipped)
    {
        var configs = GiftsControllerScript.GameboardGiftsConfigs.Values;
        foreach (var config in configs)
        {
            var ids = config.GiftsState?.giftConfigIds;
            if (ids == null) continue;
            foreach (var id in ids)
                if (IsGiftId(id) && IsOpenable(id, logSkipped)) return new NextGift(id, config, null);
        }
        foreach (var config in configs)
        {
            var entries = config.GiftsState?.separateGiftsItems;
            if (entries == null) continue;
            foreach (var entry in entries)
                if (entry != null && entry.count > 0 && IsGiftId(entry.configId) && IsOpenable(entry.configId!, logSkipped))
                    return new NextGift(entry.configId!, config, entry);
        }
        return null;
    }

    private bool IsOpenable(string giftId, bool log)
    {
        var spawn = SpawnConfigOf(giftId);
        if (spawn != null && BuildCandidates(spawn).Count > 0) return true;
        if (log)
            Logger.Log("BrewnixOpenGiftPopup.TryConfigureNextGift: gift " + giftId + (spawn == null
                ? " has no generator configuration; it stays queued."
                : " has no available item to give; it stays queued until one unlocks."), LogLevel.Error);
        return false;
    }

    // ---- opening ----

    protected override async Task<List<InventoryTransaction>> PersistGiftOpenStateChanges(string giftId)
    {
        var config = _currentGameboardGiftsConfig;
        var spawn = SpawnConfigOf(giftId);
        var candidates = spawn == null ? new List<WeightedGiftItem>() : BuildCandidates(spawn);
        if (spawn == null || candidates.Count == 0)
        {
            // Nothing could come out of it: the box stays where it is rather than vanish.
            Logger.Log("BrewnixOpenGiftPopup.PersistGiftOpenStateChanges: gift " + giftId + " has nothing to give; it stays queued.", LogLevel.Error);
            return new List<InventoryTransaction>();
        }

        // The box leaves its queue and its contents arrive (as gifts or in the balances) together.
        using var save = SaveGroup.Begin();
        TakeOutOfQueue(giftId, config);
        GiftsControllerScript.Instance?.SetupGiftImage();
        var transactions = new List<InventoryTransaction>();
        var count = GetRewardsSpawnCount(spawn);
        for (var i = 0; i < count; i++)
        {
            var scripted = TutorialControllerScript.Instance?.GetTutorialNewItemConfig(spawn)?.itemConfigId;
            var id = !string.IsNullOrEmpty(scripted) ? scripted : candidates.GetWeightedRandom()?.ItemId ?? candidates[^1].ItemId;
            transactions.Add(ToTransaction(id));
        }

        await InventoryRegistrar.Transact(transactions);
        config?.Save();
        LifetimeStatisticsController.Instance.UpdateLifetimeStatistic(GameActionIdentifier.OpenGifts, 1);
        return transactions;
    }

    private void TakeOutOfQueue(string giftId, GameboardGiftsConfigBase? config)
    {
        var state = config?.GiftsState;
        if (state == null) return;
        if (_currentSeparateGiftId is { } entry)
        {
            if (entry.count <= 1) state.separateGiftsItems?.Remove(entry);
            entry.count = Math.Max(0, entry.count - 1);
        }
        else state.giftConfigIds?.Remove(giftId);
    }

    /// <summary>The generator's items per charge plus the VIP tier's extra gift items.</summary>
    public static int GetRewardsSpawnCount(SpawnItemConfig spawnItem)
    {
        ArgumentNullException.ThrowIfNull(spawnItem);
        return spawnItem.SpawnCountTimer1 + (PermanentBuffsController.Instance.ChosenVipTierConfig?.giftProduction ?? 0);
    }

    /// <summary>The box's candidates in list order, without those the player cannot get yet.</summary>
    public List<WeightedGiftItem> BuildCandidates(SpawnItemConfig spawnItem)
    {
        var ids = spawnItem.RandomConfigItemConfigId ?? [];
        var chances = spawnItem.RandomConfigChance ?? [];
        var candidates = new List<WeightedGiftItem>();
        for (var i = 0; i < ids.Length && i < chances.Length; i++)
        {
            var id = ids[i];
            if (string.IsNullOrEmpty(id) || !IsAvailable(id)) continue;
            candidates.Add(new WeightedGiftItem(id, chances[i]));
        }
        return candidates;
    }

    private bool IsAvailable(string id)
    {
        if (InventoryRegistrar.IsValidIdentifier(id) && !InventoryRegistrar.IsItemUnlocked(id)) return false;
        var prioritized = _prioritizedItemsTransactionProcessor;
        if (prioritized == null) return true;
        if (prioritized.GetPrioritizedItemUnlockState(id) == PrioritizedItemUnlockState.Locked) return false;
        var first = prioritized.GetPrioritizedItem(id)?.PrioritizedItemIds is [var head, ..] ? head : null;
        if (first != null && _generatorsUpTransactionProcessor is { } generatorsUp && generatorsUp.InventoryIdentifiers.Contains(first)
            && !InventoryRegistrar.IsItemUnlocked(first))
            return false;
        return true;
    }

    /// <summary>One unit of <paramref name="id"/> made concrete: translated by its processor, then "id.quantity" split.</summary>
    public static InventoryTransaction ToTransaction(string id)
    {
        var transaction = new InventoryTransaction(id, 1);
        if (InventoryRegistrar.IsValidIdentifier(id)) transaction = InventoryRegistrar.Translate(transaction) ?? transaction;
        return SplitQuantitySuffix(transaction);
    }

    /// <summary>"energy.10" is 10 "energy"; an id whose part after the last dot is no whole number stays as it is.</summary>
    public static InventoryTransaction SplitQuantitySuffix(InventoryTransaction transaction)
    {
        var id = transaction.InventoryIdentifier;
        var dot = id.LastIndexOf('.');
        if (dot < 0 || !int.TryParse(id.AsSpan(dot + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var quantity)) return transaction;
        return new InventoryTransaction(id[..dot], quantity);
    }

    private static SpawnItemConfig? SpawnConfigOf(string giftId) =>
        ItemsFactoryControllerScript.Instance?.GetMergeItemById(giftId)?.spawnItemConfig;

    // ---- after opening ----

    /// <summary>Flies every reward of the opened gift to its counter at once, each with its sound.</summary>
    protected override Task FlyRewardAnimation() => RewardFlyTargets.FlyAll(RewardItems);

    protected override void OnGiftPopupClosedInternal() => GiftsControllerScript.Instance?.SetupGiftImage();

    // ---- old saves ----

    /// <summary>Saves from before instant gifts had gift boxes on the board and in storage: they move into the main gift queue.</summary>
    public void MigrateOldGiftsToInstant()
    {
        var state = SaveManager.Instance?.gameState;
        if (state == null || !IsBefore(state.userState?.lastAppVersion, InstantGiftsVersion)) return;
        var cells = state.gameboard?.cells;
        if (cells == null) return;
        var gifts = state.giftsState ??= GiftsStateDto.Default;
        var queue = gifts.giftConfigIds ??= new List<string>();
        for (var i = cells.Count - 1; i >= 0; i--)
        {
            var id = cells[i]?.gameboardDto?.itemConfigId;
            if (!IsGiftId(id)) continue;
            queue.Add(id!);
            cells.RemoveAt(i);
        }
        var stored = state.storageState?.itemsDtos;
        if (stored != null)
            for (var i = stored.Count - 1; i >= 0; i--)
            {
                var id = stored[i]?.gameboardDto?.itemConfigId;
                if (!IsGiftId(id)) continue;
                queue.Add(id!);
                stored.RemoveAt(i);
            }
        var save = SaveManager.Instance!;
        save.SaveGameboardState();
        save.SaveGiftsState();
        save.SaveStorageState();
    }

    /// <summary>Whether a saved app version (empty: "0.0.0") is below <paramref name="version"/>; an unreadable one counts as current.</summary>
    public static bool IsBefore(string? savedVersion, Version version)
    {
        var text = string.IsNullOrEmpty(savedVersion) ? "0.0.0" : savedVersion;
        if (Version.TryParse(text, out var saved)) return saved < version;
        Logger.Log("BrewnixOpenGiftPopup.MigrateOldGiftsToInstant: unreadable saved app version '" + savedVersion + "'; nothing is moved.", LogLevel.Warning);
        return false;
    }
}
