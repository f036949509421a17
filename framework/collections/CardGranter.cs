using Engine.Core;

namespace Quorvanta.Collections.Runtime;

/// <summary>
/// Picks a card of the current album for each slot of one opening and adds them to the album state. A "new" slot
/// takes a card not owned yet (any card once all are owned), so two "new" slots give two different cards while
/// enough are unowned; any other slot takes a card of its golden flag and rarity.
/// </summary>
public sealed class CardGranter
{
    private readonly CollectionsServerDataCacheDto _collectionsServerDataCache;
    private readonly FirestoreAlbumData _currentAlbumConfiguration;
    private readonly AlbumStateDto _currentAlbumState;
    private readonly IReadOnlyList<CardDropConfig> _cardDropConfigs;
    private readonly List<string> _unownedCardsById = new();
    private readonly List<string> _allCardsById = new();
    private readonly Dictionary<bool, Dictionary<int, List<string>>> _cardIdsByGoldenAndRarity = new();

    public CardGranter(CollectionsServerDataCacheDto cache, FirestoreAlbumData album, AlbumStateDto albumState, IReadOnlyList<CardDropConfig> cardDropConfigs)
    {
        _collectionsServerDataCache = cache ?? throw new ArgumentNullException(nameof(cache));
        _currentAlbumConfiguration = album ?? throw new ArgumentNullException(nameof(album));
        _currentAlbumState = albumState ?? throw new ArgumentNullException(nameof(albumState));
        _cardDropConfigs = cardDropConfigs ?? throw new ArgumentNullException(nameof(cardDropConfigs));
    }

    /// <summary>The granted cards in slot order, already added to the album state (one CardsChanged event).</summary>
    public List<FirestoreCardData> GrantCards()
    {
        CacheCardRelationships();
        var result = new List<FirestoreCardData>(_cardDropConfigs.Count);
        foreach (var slot in _cardDropConfigs)
        {
            var candidates = slot.New
                ? (_unownedCardsById.Count > 0 ? _unownedCardsById : _allCardsById)
                : _cardIdsByGoldenAndRarity.GetValueOrDefault(slot.Golden)?.GetValueOrDefault(slot.Rarity);
            var card = candidates is { Count: > 0 } ? _collectionsServerDataCache.GetCardById(candidates[EngineRandom.Range(0, candidates.Count)]) : null;
            if (card?.EngineId == null)
                throw new CollectionsCardGranterException(string.Format("Failed to get card with rarity {0}, golden status {1}, newness {2} for album {3}.",
                    slot.Rarity, slot.Golden, slot.New, _currentAlbumConfiguration.EngineId));
            _unownedCardsById.Remove(card.EngineId);
            result.Add(card);
        }
        _currentAlbumState.AddCardsToAlbum(result.Select(card => card.EngineId!));
        return result;
    }

    private void CacheCardRelationships()
    {
        _unownedCardsById.Clear();
        _allCardsById.Clear();
        _cardIdsByGoldenAndRarity.Clear();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var set in _currentAlbumConfiguration.ExistingCardSets)
        {
            foreach (var card in set.Cards ?? [])
            {
                if (card?.EngineId is not { } id || !seen.Add(id)) continue;
                _allCardsById.Add(id);
                if (!_currentAlbumState.IsCardOwnedInAlbum(id)) _unownedCardsById.Add(id);
                if (!_cardIdsByGoldenAndRarity.TryGetValue(card.IsGolden, out var byRarity))
                    _cardIdsByGoldenAndRarity[card.IsGolden] = byRarity = new Dictionary<int, List<string>>();
                if (!byRarity.TryGetValue(card.Rarity, out var ids)) byRarity[card.Rarity] = ids = new List<string>();
                ids.Add(id);
            }
        }
    }

    /// <summary>A slot the album cannot fill.</summary>
    public sealed class CollectionsCardGranterException(string message) : Exception(message);
}
