using Quorvanta.Features.Runtime;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.Collections.Runtime;

public sealed partial class CollectionsController
{
    /// <summary>
    /// Appends the packs to the current album's unopened packs in order. An empty id or a missing album stops the
    /// loop with an Error; only a loop that ran to its end with at least one pack saves and raises the event.
    /// </summary>
    public void GrantCardPacks(IEnumerable<string?> cardPackIds)
    {
        ArgumentNullException.ThrowIfNull(cardPackIds);
        if (!CheckAvailable()) return;
        var granted = new List<string>();
        foreach (var id in cardPackIds)
        {
            if (string.IsNullOrEmpty(id))
            {
                Logger.Log("Failed to grant card pack: card pack ID is null or empty.", LogLevel.Error);
                return;
            }
            if (CurrentAlbumState is not { } album)
            {
                Logger.Log("Failed to get current album from feature state.", LogLevel.Error);
                return;
            }
            album.UnopenedCardPacks.Add(id);
            granted.Add(id);
        }
        if (granted.Count == 0) return;
        SavePersistentData();
        _onCardPacksGranted(granted);
    }

    /// <summary>Opens an unopened pack of the current album by its id; an empty list while unavailable.</summary>
    public Task<List<FirestoreCardData>?> OpenCardPack(string cardPackId)
    {
        if (!CheckAvailable()) return Task.FromResult<List<FirestoreCardData>?>([]);
        if (CurrentAlbumConfiguration is not { } album)
            return Task.FromException<List<FirestoreCardData>?>(new CollectionsControllerException("OpenCardPack: there is no current album."));
        var pack = album.GetCardPackConfiguration(cardPackId);
        return pack == null ? Task.FromResult(Fail(cardPackId, new CollectionsControllerException("The current album has no card pack " + cardPackId + ".")))
            : OpenCardPack(pack);
    }

    /// <summary>
    /// Draws the pack's slots (the card multiplier applied while it runs), picks the cards, adds them to the album,
    /// and only then takes the pack out of the unopened packs, saves and sends "CardPackOpened". Any failure is
    /// logged, yields none and keeps the pack unopened.
    /// </summary>
    public Task<List<FirestoreCardData>?> OpenCardPack(FirestoreCardPackData cardPack)
    {
        if (!CheckAvailable()) return Task.FromResult<List<FirestoreCardData>?>([]);
        var id = cardPack?.CardPackId;
        try
        {
            ArgumentNullException.ThrowIfNull(cardPack);
            var multiplier = 1f;
            if (CardMultiplierMicroEventController.Find() is { } cardMultiplier && cardMultiplier.TryGetCurrentCardMultiplier(out var running)) multiplier = running;
            var slots = new CardPackOpener(cardPack, multiplier).OpenPack();
            var albumState = CurrentAlbumState ?? throw new CollectionsControllerException("Failed to get current album from feature state.");
            var album = CurrentAlbumConfiguration ?? throw new CollectionsControllerException("No current album.");
            if (id == null || !albumState.UnopenedCardPacks.Contains(id))
                throw new CollectionsControllerException("Failed to remove card pack with ID " + id + " from unopened card packs.");
            var cards = new CardGranter(_firestoreServerDataCache, album, albumState, slots).GrantCards();
            albumState.RemoveUnopenedCardPack(id);
            SavePersistentData();
            LogCollectionsEvent([new AnalyticsParameter("CardPackId", id), new AnalyticsParameter("CardsGrantedCount", cards.Count)], "CardPackOpened");
            return Task.FromResult<List<FirestoreCardData>?>(cards);
        }
        catch (Exception e)
        {
            return Task.FromResult(Fail(id, e));
        }
    }

    private static List<FirestoreCardData>? Fail(string? cardPackId, Exception e)
    {
        Logger.Log("Failed to grant card pack " + cardPackId + ".", LogLevel.Error);
        Logger.LogException(e);
        return null;
    }
}
