using Engine.Core;
using Engine.UI;

namespace Quorvanta.UI.Runtime;

/// <summary>
/// Makes a nested canvas draw a fixed number of orders above its root canvas (a glow over a popup, a
/// tutorial hand over a button). A canvas with no canvas above it counts from its own order as it was
/// the first time, so enabling it again does not push it further up.
/// </summary>
public sealed class AutoSortingOverrideCanvas : SceneBehaviour
{
    public Canvas? _canvas;
    public int _sortingOrderOffset;

    private int? _ownBaseSortingOrder;

    protected override void Awake() => _canvas ??= GetComponent<Canvas>();

    protected override void OnEnable() => UpdateCanvasSorting();

    /// <summary>Turns on the canvas's own sorting at the root canvas's order plus the offset.</summary>
    public void UpdateCanvasSorting()
    {
        if (_canvas == null || _canvas.IsDestroyed) return;
        var root = UITools.GetRootCanvas(_canvas.Transform) ?? _canvas;
        int baseOrder;
        if (root != _canvas) baseOrder = root.SortingOrder;
        else baseOrder = _ownBaseSortingOrder ??= _canvas.SortingOrder;
        _canvas.OverrideSorting = true;
        _canvas.SortingOrder = baseOrder + _sortingOrderOffset;
    }
}
