/*
 * Draws one card set page and rebuilds it whenever the album state changes. Refresh is the single
 * entry point: it stores the page data, sets texts, pictures and colours, then runs the Update
 * methods, which read the stored data and colour. Ownership and claims come from the controller's
 * current album state, not from the page data. The arrows ask the owning carousel to scroll, using
 * indexes worked out from the page's number.
 */
using Engine.Core;
using Engine.UI;
using Quorvanta.Collections.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Collections;

/// <summary>
/// One card set page: title, number in the album, picture, the set colour on header and backgrounds, the cards
/// in rows, the set reward (or that it was claimed) and arrows that wrap around to the other sets.
/// </summary>
public sealed class CardSetsCarouselCell : SceneBehaviour
{
    public Label? _cardSetNameText;
    public Label? _cardSetNumberText;
    public Image? _cardSetImage;
    public Image? _cardSetImageOutline;
    public Image? _cardSetHeader;
    public Image? _cardSetRewardBackground;
    public Image? _cardSetPopupBackground;
    public SceneObject? _cardsLayoutGroup;
    public SceneObject? _cardSetRewardsLayoutGroup;
    public SceneObject? _cardSetRewardsAvailableContainer;
    public SceneObject? _cardSetRewardsClaimedContainer;
    public Button? _previousCardSetButton;
    public Button? _nextCardSetButton;
    public Prefab? _cardsRowPrefab;
    public Prefab? _cardButtonPrefab;
    public Prefab? _rewardPrefab;
    public int _cardsPerRow = 3;
    public float _scrollToOtherCardSetDuration = 0.5f;
    public float _rewardBackgroundTintOrShade = -0.15f;
    public float _cellBackgroundTintOrShade = 0.15f;
    public Color _cardSetColor;
    public CardSetsCarouselCellData? _cellData;

    /// <summary>
    /// The event is static and would keep a destroyed cell reachable and called, so OnDestroy must
    /// remove this same handler.
    /// </summary>
    protected override void Start() => AlbumStateDto.OnAlbumStateChangedEvent += OnAlbumStateChanged;

    protected override void OnDestroy() => AlbumStateDto.OnAlbumStateChangedEvent -= OnAlbumStateChanged;

    private void OnAlbumStateChanged(AlbumStateDto albumState, AlbumStateDto.AlbumStateChangeType changeType)
    {
        // The event's arguments are ignored; Refresh reads the current state from the controller.
        // A cell that has no data yet does nothing.
        if (_cellData != null) Refresh(_cellData);
    }

    public void Refresh(CardSetsCarouselCellData cellData)
    {
        // Stored before the Update calls below, since they take the set, number and count from
        // this field.
        _cellData = cellData;
        var set = cellData.cardSet;
        if (_cardSetNameText != null) _cardSetNameText.Text = set?.Title ?? "";
        if (_cardSetImage != null) _cardSetImage.Sprite = CollectionsSpriteAtlasResourceLoader.LoadSpriteForAlbum(cellData.album?.EngineId, set?.LogoUrl);
        _cardSetColor = CollectionsScreens.ParseColor(set?.Color);
        if (_cardSetImageOutline != null) _cardSetImageOutline.Color = _cardSetColor;
        if (_cardSetHeader != null) _cardSetHeader.Color = _cardSetColor;
        if (_cardSetRewardBackground != null) _cardSetRewardBackground.Color = ColorUtils.TintOrShade(_cardSetColor, _rewardBackgroundTintOrShade);
        if (_cardSetPopupBackground != null) _cardSetPopupBackground.Color = ColorUtils.TintOrShade(_cardSetColor, _cellBackgroundTintOrShade);
        UpdateCards();
        UpdateRewards();
        UpdateCardSetNumber();
        UpdateNavigationButtons();
    }

    /// <summary>
    /// Looked up on each use, so a refresh sees the state current at that moment. Without a
    /// controller it is null, and the reward then shows as unclaimed.
    /// </summary>
    private static AlbumStateDto? AlbumState => CollectionsScreens.Controller?.CurrentAlbumState;

    public void UpdateCards()
    {
        if (_cardsLayoutGroup == null || _cardsRowPrefab == null || _cardButtonPrefab == null) return;
        // Old rows are removed first because Refresh runs repeatedly and would otherwise add the
        // same cards again.
        SceneObjectUtils.RemoveAllChildren(_cardsLayoutGroup.Transform);
        var cards = _cellData?.cardSet?.Cards ?? [];
        // At least one card per row, which keeps the division below from failing on a zero
        // setting.
        var perRow = Math.Max(1, _cardsPerRow);
        // Rounds up so a partly filled row is kept: 7 cards at 3 per row give (7 + 2) / 3 = 3
        // rows, and 0 cards give none.
        var rows = (cards.Count + perRow - 1) / perRow;
        for (var r = 0; r < rows; r++)
        {
            var row = SceneObject.Instantiate(_cardsRowPrefab, _cardsLayoutGroup);
            // The upper bound stops at the card count in a short last row: with 7 cards, the third
            // row covers only index 6.
            for (var i = r * perRow; i < Math.Min(cards.Count, (r + 1) * perRow); i++)
                SceneObject.Instantiate<CardButton>(_cardButtonPrefab, row).Initialize(AlbumState, _cellData?.cardSet, cards[i]);
        }
    }

    public void UpdateRewards()
    {
        var set = _cellData?.cardSet;
        var claimed = set?.EngineId is { } id && AlbumState is { } album && album.ClaimedCardSets.Contains(id);
        _cardSetRewardsClaimedContainer?.SetActive(claimed);
        _cardSetRewardsAvailableContainer?.SetActive(!claimed);
        // Once the reward is claimed, a null prefab is passed in place of the reward prefab; the
        // set's reward and colour are passed either way.
        CollectionsScreens.ShowRewards(_cardSetRewardsLayoutGroup, claimed ? null : _rewardPrefab, set?.Reward, _cardSetColor);
    }

    public void UpdateCardSetNumber()
    {
        if (_cardSetNumberText != null && _cellData != null)
            _cardSetNumberText.Text = string.Format("{0}/{1}", _cellData.cardSetNumber, _cellData.totalCardSetCount);
    }

    public void UpdateNavigationButtons()
    {
        if (_cellData == null) return;
        var (previous, next) = NeighbourIndexes(_cellData.cardSetNumber, _cellData.totalCardSetCount);
        Bind(_previousCardSetButton, previous);
        Bind(_nextCardSetButton, next);
    }

    /// <summary>The page indexes the arrows go to: the set before (the last from the first) and after (the first from the last).</summary>
    public static (int Previous, int Next) NeighbourIndexes(int cardSetNumber, int count)
    {
        // Set numbers start at 1 and page indexes at 0, so this page is number - 1, the previous
        // one number - 2 and the next one number. With 5 sets, number 1 gives -1, wrapped to 4,
        // and number 5 gives 5, wrapped to 0. A lone set gets 0 for both.
        var previous = cardSetNumber - 2;
        if (previous < 0) previous = count - 1;
        var next = cardSetNumber;
        if (next > count - 1) next = 0;
        return (previous, next);
    }

    private void Bind(Button? button, int index)
    {
        if (button == null) return;
        // Each refresh binds again; without clearing, one click would run a listener for every
        // earlier refresh.
        button.OnClick.RemoveAllListeners();
        // The target index is fixed at binding, while the carousel is read from the page data at
        // click time.
        button.OnClick.AddListener(() =>
        {
            CollectionsScreens.PlayOk();
            _cellData?.carousel?.ScrollTo(index, _scrollToOtherCardSetDuration, Engine.Tweening.Ease.OutQuad);
        });
    }
}
