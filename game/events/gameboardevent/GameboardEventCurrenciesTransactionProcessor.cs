using Brewnix.Gameboard;
using Brewnix.State;
using Engine.Core;
using Quorvanta.Inventory.Runtime;

namespace Brewnix.GameboardEvent;

/// <summary>
/// The inventory processor of the garden currency "event_currency_garden": owning it means points on the garden's
/// reward track, a grant adds them to the track, and it cannot be spent. The orders line picks it out of an order's
/// reward with <see cref="IsCurrencyIdentifier"/>.
/// </summary>
public sealed class GameboardEventCurrenciesTransactionProcessor : DataAssetInventoryTransactionProcessor
{
    public const string GARDEN_EVENT_CURRENCY_ID = "event_currency_garden";

    public static readonly IReadOnlyList<string> AllCurrencyIdentifiers = [GARDEN_EVENT_CURRENCY_ID];

    private static readonly HashSet<string> _InventoryIdentifiersHashSet = new(AllCurrencyIdentifiers, StringComparer.Ordinal);

    /// <summary>The picture of one unit and of an amount.</summary>
    public string _singleEventGardenCurrencySprite = "sprites/garden/currency_single.png";
    public string _eventGardenCurrencySprite = "sprites/garden/currency_many.png";

    public static GameboardEventCurrenciesTransactionProcessor? Instance { get; private set; }

    static GameboardEventCurrenciesTransactionProcessor() => StaticState.OnReset(() => Instance = null);

    public GameboardEventCurrenciesTransactionProcessor() => Instance = this;

    public override IReadOnlyList<string> InventoryIdentifiers => AllCurrencyIdentifiers;

    public static bool IsCurrencyIdentifier(string? identifier) => identifier != null && _InventoryIdentifiersHashSet.Contains(identifier);

    /// <summary>Each currency and the player level its event opens at.</summary>
    public static IReadOnlyDictionary<string, int> RequiredLevelsForCurrencies =>
        new Dictionary<string, int> { [GARDEN_EVENT_CURRENCY_ID] = GardenGE_GameboardEventController.Find()?.RequiredLevelToUnlock ?? 0 };

    public static bool IsEventControllerUnlocked(string inventoryIdentifier) =>
        inventoryIdentifier == GARDEN_EVENT_CURRENCY_ID && GardenGE_GameboardEventController.Find() is { IsFeatureUnlocked: true };

    public override bool IsItemUnlocked(string inventoryIdentifier) => GetAmountOwned(inventoryIdentifier) > 0 && IsEventControllerUnlocked(inventoryIdentifier);

    public override int GetAmountOwned(string inventoryIdentifier) =>
        inventoryIdentifier == GARDEN_EVENT_CURRENCY_ID && SaveManager.Instance != null
            ? GardenGE_GameboardEventController.Find()?.CurrentEventState?.eventRewardTrackState?.currentPoints ?? 0
            : 0;

    public override SpriteOrPrefab GetSpriteOrPrefab(string inventoryIdentifier, int? forQuantity)
    {
        if (inventoryIdentifier != GARDEN_EVENT_CURRENCY_ID) return SpriteOrPrefab.None;
        var sprite = BoardArt.Picture(forQuantity == 1 ? _singleEventGardenCurrencySprite : _eventGardenCurrencySprite);
        return sprite == null ? SpriteOrPrefab.None : SpriteOrPrefab.FromSprite(sprite);
    }

    public override Task Transact(InventoryTransaction transaction)
    {
        if (transaction.InventoryIdentifier == GARDEN_EVENT_CURRENCY_ID) EventRewardTrackController.Instance?.AddPoints(transaction.Quantity);
        return Task.CompletedTask;
    }
}
