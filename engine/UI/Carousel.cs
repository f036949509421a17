using Engine.Core;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Pages side by side in a horizontal <see cref="ScrollView"/> (each active child of the content is a
/// page of equal width): a drag that ends snaps to the nearest page, or to the next one when flicked.
/// Add it after the scroll view, so it sees the end of a drag after the scroll view does.
/// </summary>
public sealed class Carousel : SceneBehaviour, IEndDragHandler, IBeginDragHandler
{
    private float _target = -1;
    private float _from;
    private float _elapsed;
    private int _page;

    public ScrollView? ScrollView { get; set; }

    /// <summary>Seconds of the snap animation.</summary>
    public float SnapDuration { get; set; } = 0.25f;

    /// <summary>Speed (canvas units per second) above which a release turns the page.</summary>
    public float FlickSpeed { get; set; } = 400f;

    public UiEvent<int> PageChanged { get; } = new();

    public int CurrentPage => _page;

    public int PageCount
    {
        get
        {
            var content = ScrollView?.Content;
            if (content == null) return 0;
            var n = 0;
            foreach (var c in content.SceneObject.Children) if (c.ActiveInHierarchy) n++;
            return n;
        }
    }

    protected override void Awake() => ScrollView ??= GetComponent<ScrollView>();

    public void OnBeginDrag(PointerEventData eventData) => _target = -1;

    public void OnEndDrag(PointerEventData eventData)
    {
        var sv = ScrollView;
        if (sv == null || PageCount < 2) return;
        var pages = PageCount;
        var position = sv.HorizontalNormalizedPosition * (pages - 1);
        var page = (int)MathF.Round(position);
        var speed = sv.Velocity.X;
        if (MathF.Abs(speed) > FlickSpeed) page = speed < 0 ? (int)MathF.Floor(position) + 1 : (int)MathF.Ceiling(position) - 1;
        GoToPage(page);
    }

    public void Next() => GoToPage(_page + 1);

    public void Previous() => GoToPage(_page - 1);

    /// <summary>Moves to a page, animated or at once; the page index is clamped.</summary>
    public void GoToPage(int page, bool animate = true)
    {
        var sv = ScrollView;
        var pages = PageCount;
        if (sv == null || pages == 0) return;
        page = Math.Clamp(page, 0, pages - 1);
        sv.Velocity = System.Numerics.Vector2.Zero;
        var target = pages == 1 ? 0 : page / (float)(pages - 1);
        if (animate && SnapDuration > 0)
        {
            _from = sv.HorizontalNormalizedPosition;
            _target = target;
            _elapsed = 0;
        }
        else
        {
            _target = -1;
            sv.HorizontalNormalizedPosition = target;
        }
        if (page != _page)
        {
            _page = page;
            PageChanged.Invoke(page);
        }
    }

    protected override void LateUpdate()
    {
        if (_target < 0 || ScrollView == null || ScrollView.IsDragging) return;
        _elapsed += GameTime.UnscaledDeltaTime;
        var t = Mathf.Clamp01(_elapsed / SnapDuration);
        var eased = 1 - (1 - t) * (1 - t) * (1 - t);
        ScrollView.Velocity = System.Numerics.Vector2.Zero;
        ScrollView.HorizontalNormalizedPosition = Mathf.LerpUnclamped(_from, _target, eased);
        if (t >= 1) _target = -1;
    }
}
