using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// Draws the frame: the camera's background, then the world (sprites, particles, camera and world
/// canvases) sorted by sorting layer, order in layer and hierarchy order (a <see cref="SortingGroup"/>
/// sorts its subtree as one unit), then the overlay canvases by sorting order. The world is sent through a
/// <see cref="ReorderingBatcher"/>: what overlaps draws in that order, what does not may join a run of its texture.
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    private readonly List<Item> _items = new();
    // A cached delegate: sorting with an IComparer would allocate one per call.
    private static readonly Comparison<Item> Compare = ItemComparer.Instance.Compare;
    private int _seq;
    private readonly ReorderingBatcher _worldBatcher = new();

    public Color DefaultBackground { get; set; } = new(0.99f, 0.95f, 0.89f);

    private struct Item
    {
        public int Layer, Order, InnerLayer, InnerOrder, Seq;
        public object Drawable;
    }

    private sealed class ItemComparer : IComparer<Item>
    {
        public static readonly ItemComparer Instance = new();

        public int Compare(Item a, Item b)
        {
            var c = a.Layer.CompareTo(b.Layer);
            if (c != 0) return c;
            c = a.Order.CompareTo(b.Order);
            if (c != 0) return c;
            c = a.InnerLayer.CompareTo(b.InnerLayer);
            if (c != 0) return c;
            c = a.InnerOrder.CompareTo(b.InnerOrder);
            return c != 0 ? c : a.Seq.CompareTo(b.Seq);
        }
    }

    protected internal override void Draw(IRenderer renderer) => DrawFrame(renderer);

    /// <summary>Draws everything once with <paramref name="renderer"/> (also used headless with a <see cref="CountingRenderer"/>).</summary>
    public void DrawFrame(IRenderer renderer)
    {
        var camera = Camera2D.Main;
        renderer.Clear(camera?.BackgroundColor ?? DefaultBackground);
        if (camera != null)
        {
            _items.Clear();
            _seq = 0;
            CollectScene(SceneManager.ActiveScene);
            CollectScene(SceneManager.DontDestroyOnLoadScene);
            var worldCanvases = CanvasOrder.WorldUnits;
            for (var i = 0; i < worldCanvases.Count; i++)
            {
                var c = worldCanvases[i];
                var group = FindGroup(c.SceneObject);
                Add(c, c, group);
            }
            _items.Sort(Compare);
            var worldToRender = camera.WorldToRender;
            // The sorted world goes through one reordering batcher: runs of a texture that overlap nothing drawn
            // between them join (cells, items, badges and labels of one atlas or font), overlaps keep their order.
            _worldBatcher.Begin(renderer);
            IRenderer world = _worldBatcher;
            for (var i = 0; i < _items.Count; i++)
            {
                try
                {
                    if (_items[i].Drawable is Canvas canvas) CanvasWalker.Draw(canvas, world);
                    else ((IWorldDrawable)_items[i].Drawable).DrawWorld(world, worldToRender);
                }
                catch (Exception e) { EngineConsole.LogException(e); }
            }
            _worldBatcher.Flush();
            _items.Clear();
        }
        var overlays = CanvasOrder.OverlayUnits;
        for (var i = 0; i < overlays.Count; i++)
        {
            try { CanvasWalker.Draw(overlays[i], renderer); }
            catch (Exception e) { EngineConsole.LogException(e); }
        }
    }

    private void CollectScene(Scene scene)
    {
        var roots = scene.RootList;
        for (var i = 0; i < roots.Count; i++) Collect(roots[i], null);
    }

    private void Collect(SceneObject obj, SortingGroup? group)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is Canvas) return; // canvases draw as units
            if (c is SortingGroup g && group == null) group = g;
        }
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IWorldDrawable d && components[i].IsActiveAndEnabled) Add(d, d, group);
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i], group);
    }

    private static SortingGroup? FindGroup(SceneObject obj)
    {
        SortingGroup? outer = null;
        for (var node = obj.Parent; node != null; node = node.Parent)
            if (node.GetComponent<SortingGroup>() is { IsActiveAndEnabled: true } g) outer = g;
        return outer;
    }

    private void Add(object drawable, ISortable sortable, SortingGroup? group)
    {
        var own = new Item
        {
            Layer = SortingLayer.GetLayerValueFromName(sortable.SortingLayerName),
            Order = sortable.SortingOrder,
            Seq = _seq++,
            Drawable = drawable,
        };
        if (group != null)
        {
            own.InnerLayer = own.Layer;
            own.InnerOrder = own.Order;
            own.Layer = SortingLayer.GetLayerValueFromName(group.SortingLayerName);
            own.Order = group.SortingOrder;
        }
        _items.Add(own);
    }

    /// <summary>The sort key of a world object (its renderer's, or its sorting group's): for picking the top-most collider.</summary>
    internal static (int Layer, int Order, int InnerLayer, int InnerOrder) SortKeyOf(SceneObject obj)
    {
        ISortable? own = obj.GetComponent<SpriteRenderer>();
        own ??= obj.GetComponentInParent<SpriteRenderer>();
        var group = obj.GetComponentInParent<SortingGroup>();
        var layer = own == null ? int.MinValue / 2 : SortingLayer.GetLayerValueFromName(own.SortingLayerName);
        var order = own?.SortingOrder ?? 0;
        if (group is { IsActiveAndEnabled: true })
            return (SortingLayer.GetLayerValueFromName(group.SortingLayerName), group.SortingOrder, layer, order);
        return (layer, order, 0, 0);
    }
}
