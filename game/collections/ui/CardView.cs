/*
 * Shows one card of a set and can step to its neighbours. Initialize stores album state, set and
 * card, and InitializeView derives the whole look from those fields, so stepping is just another
 * Initialize with a different card. Ownership and copy counts come from the album state by card
 * id; without a state or an id the card appears unowned with zero copies. Errors during
 * initialization are logged, not thrown.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.Collections.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Collections;

/// <summary>
/// One card: its picture from the album's atlas, its title on a ribbon in its set's colour, one to five stars,
/// a golden or a normal frame, the owned or unowned look, the new-card banner and the "+N" duplicate badge.
/// </summary>
public class CardView : SceneBehaviour
{
    public Image? _cardImage;
    public Image? _normalCardMask;
    public Image? _goldCardMask;
    public Sprite? _unownedRaritySprite;
    public Sprite? _ownedRaritySprite;
    public SceneObject?[] _rarityDisplays = [];
    public SceneObject?[] _cardOwnedPanels = [];
    public SceneObject?[] _cardUnownedPanels = [];
    public Image?[] _rarityImages = [];
    public Label? _cardNameTextField;
    public ColorableTitleBanner? _cardNameBanner;
    public Label? _cardDuplicateCountText;
    public SceneObject? _cardDuplicateCountContainer;
    public SceneObject? _newBannerContainer;
    public bool _showDuplicateCount;
    public bool _showNewBannerIfNewCard;
    public AlbumStateDto? _albumState;
    public FirestoreCardSetData? _cardSetData;
    public FirestoreCardData? _cardData;

    public void Initialize(AlbumStateDto? albumState, FirestoreCardSetData? cardSetData, FirestoreCardData? cardData)
    {
        try
        {
            _albumState = albumState;
            _cardSetData = cardSetData;
            _cardData = cardData;
            InitializeView();
        }
        catch (Exception e)
        {
            Logger.LogException(new CardViewBaseException(string.Format("Error initializing {0} for card {1}.", GetType().Name, cardData?.EngineId ?? "null"), e));
        }
    }

    public void InitializeView()
    {
        // Throws before anything is drawn when there is no card; Initialize turns that into a log
        // entry, and the previous visuals remain.
        var card = _cardData ?? throw new InvalidOperationException("No card to show.");
        var color = CollectionsScreens.ParseColor(_cardSetData?.Color);
        _cardNameBanner?.SetTitle(card.Title, color);
        if (_cardImage != null) _cardImage.Sprite = CollectionsSpriteAtlasResourceLoader.LoadSpriteForAlbum(_albumState?.AlbumId, card.ImageUrl);
        if (_cardNameTextField != null) _cardNameTextField.Text = card.Title ?? "";
        if (_goldCardMask != null) _goldCardMask.Enabled = card.IsGolden;
        if (_normalCardMask != null) _normalCardMask.Enabled = !card.IsGolden;
        // Read once so that the owned and unowned panels are set from the same answer.
        var owned = IsOwned;
        foreach (var panel in _cardOwnedPanels) panel?.SetActive(owned);
        foreach (var panel in _cardUnownedPanels) panel?.SetActive(!owned);
        UpdateRarityDisplay();
        UpdateDuplicateCount();
    }

    private bool IsOwned => _cardData?.EngineId is { } id && _albumState != null && _albumState.IsCardOwnedInAlbum(id);

    public void UpdateRarityDisplay()
    {
        var rarity = _cardData?.Rarity ?? 0;
        // Rarity starts at 1 and the array at 0: rarity 3 turns on index 2 and turns the others
        // off. A missing card counts as rarity 0, which matches no index, so all displays go off.
        for (var i = 0; i < _rarityDisplays.Length; i++) _rarityDisplays[i]?.SetActive(i == rarity - 1);
        var star = IsOwned ? _ownedRaritySprite : _unownedRaritySprite;
        foreach (var image in _rarityImages)
            if (image != null) image.Sprite = star;
    }

    public void UpdateDuplicateCount()
    {
        // Copies owned of this card; an id absent from the dictionary gives 0.
        var count = _cardData?.EngineId is { } id && _albumState != null ? _albumState.CardsById.GetValueOrDefault(id) : 0;
        // The new banner needs exactly one copy, so it disappears with the second. It is set
        // before the early return below because it does not depend on the duplicate setting.
        _newBannerContainer?.SetActive(_showNewBannerIfNewCard && count == 1);
        if (!_showDuplicateCount)
        {
            _cardDuplicateCountContainer?.SetActive(false);
            return;
        }
        // The first copy is not a duplicate: 3 copies show "+2", while 1 or 0 hide the badge.
        _cardDuplicateCountContainer?.SetActive(count - 1 > 0);
        if (_cardDuplicateCountText != null) _cardDuplicateCountText.Text = "+" + Math.Max(0, count - 1);
    }

    /// <summary>The card's position in its set by id; 0 when it is not there.</summary>
    public int GetCardIndexInSet()
    {
        var cards = _cardSetData?.Cards;
        if (cards == null || _cardData == null) return 0;
        var index = cards.FindIndex(c => c?.EngineId == _cardData.EngineId);
        // FindIndex gives -1 for a card that is not in the set, raised here to 0. If an id occurs
        // twice, the first position wins.
        return Math.Max(0, index);
    }

    public void ShowPreviousCardInSet() => ShowCardAtOffset(-1);

    public void ShowNextCardInSet() => ShowCardAtOffset(1);

    private void ShowCardAtOffset(int offset)
    {
        var cards = _cardSetData?.Cards;
        if (cards == null || cards.Count == 0) return;
        // In C# the remainder of a negative number is negative, hence the added count and second
        // remainder. With 5 cards, stepping back from 0 gives -1, then 4; stepping on from 4 gives
        // 5, then 0.
        var index = ((GetCardIndexInSet() + offset) % cards.Count + cards.Count) % cards.Count;
        // Goes through Initialize so that picture, frame, stars and badges all change together.
        Initialize(_albumState, _cardSetData, cards[index]);
    }
}

/// <summary>A card view failed to show its card; only logged.</summary>
public sealed class CardViewBaseException(string message, Exception? inner = null) : Exception(message, inner);
