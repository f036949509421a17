using Engine.Core;
using System.Text.Json.Serialization;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.Collections.Runtime;

/// <summary>
/// The player's progress in one album: cards owned with their counts (copies beyond the first are duplicates),
/// claimed card sets and album, and packs and exchange boxes granted but not opened, in grant order. Every change
/// of cards or claims raises <see cref="OnAlbumStateChangedEvent"/>; nothing here saves.
/// </summary>
public sealed class AlbumStateDto
{
    public const int CURRENT_VERSION = 1;

    public enum AlbumStateChangeType
    {
        CardsChanged = 0,
        RewardClaimed = 1,
    }

    private static Action<AlbumStateDto, AlbumStateChangeType> _onAlbumStateChanged = delegate { };

    static AlbumStateDto() => StaticState.OnReset(() => _onAlbumStateChanged = delegate { });

    [JsonInclude, JsonPropertyName("version")]
    public int version = CURRENT_VERSION;

    [JsonInclude, JsonPropertyName("_albumId")]
    private string _albumId = "";

    [JsonInclude, JsonPropertyName("_startDateTicks")]
    private long _startDateTicks;

    [JsonInclude, JsonPropertyName("_endDateTicks")]
    private long _endDateTicks;

    [JsonInclude, JsonPropertyName("_cardsById")]
    private Dictionary<string, int> _cardsById = new(StringComparer.Ordinal);

    [JsonInclude, JsonPropertyName("_claimedCardSets")]
    private HashSet<string> _claimedCardSets = new(StringComparer.Ordinal);

    [JsonInclude, JsonPropertyName("_unopenedCardPacks")]
    private List<string> _unopenedCardPacks = new();

    [JsonInclude, JsonPropertyName("_unopenedExchangeBoxes")]
    private List<string> _unopenedExchangeBoxes = new();

    [JsonInclude, JsonPropertyName("_claimedAlbum")]
    private bool _claimedAlbum;

    /// <summary>Raised for every album state, with the state that changed and how.</summary>
    public static event Action<AlbumStateDto, AlbumStateChangeType> OnAlbumStateChangedEvent
    {
        add => _onAlbumStateChanged += value;
        remove => _onAlbumStateChanged = (_onAlbumStateChanged - value) ?? delegate { };
    }

    [JsonIgnore] public string AlbumId => _albumId;
    [JsonIgnore] public Dictionary<string, int> CardsById => _cardsById ??= new Dictionary<string, int>(StringComparer.Ordinal);
    [JsonIgnore] public HashSet<string> ClaimedCardSets => _claimedCardSets ??= new HashSet<string>(StringComparer.Ordinal);
    [JsonIgnore] public List<string> UnopenedCardPacks => _unopenedCardPacks ??= new List<string>();
    [JsonIgnore] public List<string> UnopenedExchangeBoxes => _unopenedExchangeBoxes ??= new List<string>();
    [JsonIgnore] public bool ClaimedAlbum => _claimedAlbum;

    [JsonIgnore]
    public DateTimeOffset StartDate
    {
        get => new(_startDateTicks, TimeSpan.Zero);
        set => _startDateTicks = value.UtcTicks;
    }

    [JsonIgnore]
    public DateTimeOffset EndDate
    {
        get => new(_endDateTicks, TimeSpan.Zero);
        set => _endDateTicks = value.UtcTicks;
    }

    public static AlbumStateDto Create(string albumId, DateTimeOffset startDate, DateTimeOffset endDate) =>
        new() { _albumId = albumId, StartDate = startDate, EndDate = endDate };

    /// <summary>One copy per listed id (an id listed twice adds two); one CardsChanged event.</summary>
    public void AddCardsToAlbum(IEnumerable<string> cardIds)
    {
        ArgumentNullException.ThrowIfNull(cardIds);
        foreach (var id in cardIds) CardsById[id] = CardsById.GetValueOrDefault(id) + 1;
        _onAlbumStateChanged(this, AlbumStateChangeType.CardsChanged);
    }

    /// <summary>
    /// Removes the given copies; the last copy of a card always stays. Every entry is checked before anything is
    /// removed, so a refused removal leaves every count as it was and raises no event.
    /// </summary>
    public void RemoveCardsFromAlbum(IReadOnlyDictionary<string, int> cardIdsToAmounts)
    {
        ArgumentNullException.ThrowIfNull(cardIdsToAmounts);
        var requested = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (cardId, amount) in cardIdsToAmounts)
        {
            // A negative amount would add copies through a removal.
            if (amount < 0) throw new ArgumentOutOfRangeException(nameof(cardIdsToAmounts), amount, "AlbumStateDto.RemoveCardsFromAlbum: cannot remove a negative amount of card " + cardId + ".");
            requested[cardId] = requested.GetValueOrDefault(cardId) + amount;
        }
        foreach (var (cardId, amount) in requested)
        {
            var owned = CardsById.GetValueOrDefault(cardId);
            if (owned > amount) continue;
            var message = string.Format("AlbumStateDto.RemoveCardsFromAlbum: Attempted to remove {0} of card {1} from Album {2}, but only {3} are owned.",
                amount, cardId, _albumId, owned);
            Logger.Log(message, LogLevel.Error);
            throw new InvalidOperationException(message);
        }
        foreach (var (cardId, amount) in requested) CardsById[cardId] -= amount;
        _onAlbumStateChanged(this, AlbumStateChangeType.CardsChanged);
    }

    public bool IsCardOwnedInAlbum(string cardId) => CardsById.ContainsKey(cardId);

    /// <summary>Number of copies owned (0 for a card not owned).</summary>
    public int GetCardCount(string cardId) => CardsById.GetValueOrDefault(cardId);

    public void ClaimCardSet(string cardSetId)
    {
        ClaimedCardSets.Add(cardSetId);
        _onAlbumStateChanged(this, AlbumStateChangeType.RewardClaimed);
    }

    public void ClaimAlbum()
    {
        _claimedAlbum = true;
        _onAlbumStateChanged(this, AlbumStateChangeType.RewardClaimed);
    }

    /// <summary>Removes one occurrence of the pack id; false when none was unopened.</summary>
    public bool RemoveUnopenedCardPack(string cardPackId) => UnopenedCardPacks.Remove(cardPackId);

    public bool RemoveUnopenedExchangeBox(string exchangeBoxId) => UnopenedExchangeBoxes.Remove(exchangeBoxId);
}
