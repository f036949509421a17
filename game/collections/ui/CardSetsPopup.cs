/*
 * Builds one carousel page per set of the album and jumps to a requested one. SnapToCardSetPage
 * leaves an id, which OnFinishInitialize uses once the pages exist and then clears.
 */
using Quorvanta.Collections.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Collections;

/// <summary>The card set popup: one carousel page per set of the current album, opened at the tapped set.</summary>
public sealed class CardSetsPopup : CollectionsPopupBase
{
    public CardSetsCarousel? _cardSetsCarousel;
    public List<CardSetsCarouselCellData>? _cardSetsCarouselCellData;
    public string? _snapToCardSetId;

    public static CardSetsPopup? Instance => SingleInstance<CardSetsPopup>.Instance;

    protected override void Awake() => SingleInstance<CardSetsPopup>.TryClaim(this);

    protected override void OnDestroy()
    {
        SingleInstance<CardSetsPopup>.Release(this);
        base.OnDestroy();
    }

    public override bool CanBeShownOverPopup() => true;

    protected override void OnFinishInitialize()
    {
        // Pages are built only while no page data exists; later openings reuse them. This must
        // come before the search below, which looks through that data.
        if (_cardSetsCarouselCellData == null) SetUpCarousel();
        if (_snapToCardSetId != null)
        {
            var index = _cardSetsCarouselCellData?.FindIndex(c => c.cardSet?.EngineId == _snapToCardSetId) ?? -1;
            // 0.01 is under the carousel's 0.02 limit, so it jumps without animating and repeats
            // the jump once the layout has given the pages their width. An unknown id leaves the
            // carousel where it is.
            if (index >= 0) _cardSetsCarousel?.ScrollTo(index, 0.01f, Engine.Tweening.Ease.OutQuad);
            _snapToCardSetId = null;
        }
        base.OnFinishInitialize();
    }

    public void SetUpCarousel()
    {
        var album = GetAlbum();
        var sets = album?.CardSets ?? [];
        // Numbers start at 1 for display, so a page's index is its number minus one.
        _cardSetsCarouselCellData = sets.Select((set, i) => new CardSetsCarouselCellData
        {
            carousel = _cardSetsCarousel,
            album = album,
            cardSet = set,
            cardSetNumber = i + 1,
            totalCardSetCount = sets.Count,
        }).ToList();
        _cardSetsCarousel?.Setup(_cardSetsCarouselCellData);
    }

    public void SnapToCardSetPage(string? cardSetId) => _snapToCardSetId = cardSetId;
}
