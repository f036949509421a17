using Quorvanta.Features.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.Collections.Runtime;

/// <summary>
/// Base of the three collection processors: the controller registers them while an album is current and
/// unregisters them when it ends, never at start-up. Everything they change is the current album's state.
/// </summary>
public abstract class CollectionsTransactionProcessorBase : DataAssetInventoryTransactionProcessor
{
    protected CollectionsTransactionProcessorBase() => _autoRegister = false;

    protected static CollectionsController? Controller => CollectionsController.Find();

    protected static AlbumStateDto? CurrentAlbum => Controller?.CurrentAlbumState;

    /// <summary>Removes one occurrence of <paramref name="id"/> per copy; an absent id is ignored.</summary>
    protected static void RemoveOccurrences(List<string> list, string id, int copies)
    {
        for (var i = 0; i < copies; i++) list.Remove(id);
    }
}

/// <summary>The eleven card pack ids: a grant adds unopened packs (raising the granted event), a cost removes them.</summary>
public sealed class CardPackTransactionProcessor : CollectionsTransactionProcessorBase
{
    /// <summary>Makes the card pack gift view set to the unopened look of a pack id.</summary>
    public Func<string, object?>? _cardPackPrefab;

    public override IReadOnlyList<string> InventoryIdentifiers => FirestoreCardPackData.GetAllCardPackIds();

    public override int GetAmountOwned(string inventoryIdentifier) => CurrentAlbum?.UnopenedCardPacks.Count(id => id == inventoryIdentifier) ?? 0;

    public override SpriteOrPrefab GetSpriteOrPrefab(string inventoryIdentifier, int? forQuantity) =>
        _cardPackPrefab?.Invoke(inventoryIdentifier) is { } view ? SpriteOrPrefab.FromSceneObject(view) : SpriteOrPrefab.None;

    public override Task Transact(InventoryTransaction transaction)
    {
        ArgumentNullException.ThrowIfNull(transaction);
        if (Controller is not { } controller || controller.CurrentAlbumState is not { } album) return Task.CompletedTask;
        var copies = Math.Abs(transaction.Quantity);
        if (transaction.Quantity > 0)
        {
            controller.GrantCardPacks(Enumerable.Repeat(transaction.InventoryIdentifier, copies).ToList());
            return Task.CompletedTask;
        }
        RemoveOccurrences(album.UnopenedCardPacks, transaction.InventoryIdentifier, copies);
        controller.SavePersistentData();
        return Task.CompletedTask;
    }
}

/// <summary>
/// The exchange ids: a grant adds unopened boxes without raising the granted event (a box in a reward list does
/// not open the gift popup by itself), a cost removes them.
/// </summary>
public sealed class ExchangeBoxTransactionProcessor : CollectionsTransactionProcessorBase
{
    public override IReadOnlyList<string> InventoryIdentifiers =>
        Controller?.CardExchangeConfigurations.Where(exchange => exchange != null).Select(exchange => exchange.Id).ToList() ?? [];

    public override int GetAmountOwned(string inventoryIdentifier) => CurrentAlbum?.UnopenedExchangeBoxes.Count(id => id == inventoryIdentifier) ?? 0;

    public override SpriteOrPrefab GetSpriteOrPrefab(string inventoryIdentifier, int? forQuantity) =>
        Controller is { } controller && controller.TryGetExchangeConfiguration(inventoryIdentifier, out var exchange)
        && exchange!.CardExchangeBoxView?.Invoke(exchange) is { } view
            ? SpriteOrPrefab.FromSceneObject(view)
            : SpriteOrPrefab.None;

    public override Task Transact(InventoryTransaction transaction)
    {
        ArgumentNullException.ThrowIfNull(transaction);
        if (Controller is not { } controller || controller.CurrentAlbumState is not { } album) return Task.CompletedTask;
        var copies = Math.Abs(transaction.Quantity);
        if (transaction.Quantity < 0) RemoveOccurrences(album.UnopenedExchangeBoxes, transaction.InventoryIdentifier, copies);
        else album.UnopenedExchangeBoxes.AddRange(Enumerable.Repeat(transaction.InventoryIdentifier, copies));
        controller.SavePersistentData();
        return Task.CompletedTask;
    }
}

/// <summary>The card ids of the album current when it is registered; a grant adds copies, a cost removes them but never the last copy.</summary>
public sealed class CardTransactionProcessor : CollectionsTransactionProcessorBase
{
    /// <summary>Makes a card view for (album state, the card's set, the card).</summary>
    public Func<AlbumStateDto, FirestoreCardSetData?, FirestoreCardData, object?>? _cardPrefab;

    public override IReadOnlyList<string> InventoryIdentifiers =>
        Controller?.CurrentAlbumConfiguration?.ExistingCardSets
            .SelectMany(set => set.Cards ?? [])
            .Where(card => card?.EngineId != null)
            .Select(card => card!.EngineId!)
            .Distinct(StringComparer.Ordinal)
            .ToList() ?? [];

    public override int GetAmountOwned(string inventoryIdentifier) => CurrentAlbum?.GetCardCount(inventoryIdentifier) ?? 0;

    public override SpriteOrPrefab GetSpriteOrPrefab(string inventoryIdentifier, int? forQuantity)
    {
        if (Controller is not { } controller || controller.CurrentAlbumState is not { } album)
        {
            Logger.Log("CardTransactionProcessor.GetSpriteOrPrefab: No current album found", LogLevel.Error);
            return SpriteOrPrefab.None;
        }
        if (controller.GetFirestoreCardData(inventoryIdentifier) is not { } card) return SpriteOrPrefab.None;
        return _cardPrefab?.Invoke(album, controller.GetFirestoreCardSetDataForCard(inventoryIdentifier), card) is { } view
            ? SpriteOrPrefab.FromSceneObject(view)
            : SpriteOrPrefab.None;
    }

    public override Task Transact(InventoryTransaction transaction)
    {
        ArgumentNullException.ThrowIfNull(transaction);
        if (Controller is not { } controller || controller.CurrentAlbumState is not { } album) return Task.CompletedTask;
        var id = transaction.InventoryIdentifier;
        if (controller.GetFirestoreCardData(id) == null)
        {
            Logger.Log("CardTransactionProcessor.Transact: No card data found for card ID " + id, LogLevel.Error);
            return Task.CompletedTask;
        }
        if (transaction.Quantity > 0) album.AddCardsToAlbum(Enumerable.Repeat(id, transaction.Quantity));
        else album.RemoveCardsFromAlbum(new Dictionary<string, int>(StringComparer.Ordinal) { [id] = -transaction.Quantity });
        controller.SavePersistentData();
        return Task.CompletedTask;
    }
}
