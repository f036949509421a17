using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Collections.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Collections;

/// <summary>One page of the card set carousel.</summary>
public sealed class CardSetsCarouselCellData
{
    public CardSetsCarousel? carousel;
    public FirestoreAlbumData? album;
    public FirestoreCardSetData? cardSet;
    public int cardSetNumber;
    public int totalCardSetCount;
}

/// <summary>The card set pages in the engine's carousel: one cell per page data, scrolled to a page with a duration.</summary>
public sealed class CardSetsCarousel : SceneBehaviour
{
    public Carousel? _carousel;
    public Prefab? _cellPrefab;

    private readonly List<CardSetsCarouselCell> _cells = new();

    public IReadOnlyList<CardSetsCarouselCell> Cells => _cells;

    public int CurrentIndex => _carousel?.CurrentPage ?? 0;

    /// <summary>Replaces every page by one cell per entry, in order.</summary>
    public void Setup(IReadOnlyList<CardSetsCarouselCellData> cells)
    {
        var content = _carousel?.ScrollView?.Content;
        if (content == null || _cellPrefab == null) return;
        SceneObjectUtils.RemoveAllChildren(content.Transform);
        _cells.Clear();
        foreach (var data in cells)
        {
            data.carousel = this;
            var cell = SceneObject.Instantiate<CardSetsCarouselCell>(_cellPrefab, content.SceneObject);
            cell.Refresh(data);
            _cells.Add(cell);
        }
        _carousel!.GoToPage(0, animate: false);
    }

    /// <summary>
    /// Scrolls to a page over <paramref name="duration"/> (the engine's snap ease); a near-zero duration jumps, and
    /// pages made this frame are jumped to once the layout has given them their width.
    /// </summary>
    public void ScrollTo(int index, float duration, Ease ease = Ease.OutQuad)
    {
        if (_carousel == null) return;
        _carousel.SnapDuration = duration;
        var jump = duration <= 0.02f;
        _carousel.GoToPage(index, animate: !jump);
        _pendingJump = jump ? index : -1;
    }

    private int _pendingJump = -1;

    protected override void LateUpdate()
    {
        if (_pendingJump < 0 || _carousel?.ScrollView is not { } view || view.Content is not { } content) return;
        if (content.Size.X <= UIRect.Of(view.SceneObject).Size.X) return;
        _carousel.GoToPage(_pendingJump, animate: false);
        _pendingJump = -1;
    }
}
