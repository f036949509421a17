using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

public enum SpriteDrawMode { Simple, Sliced }

/// <summary>Drawn in world space by the render system, sorted by layer and order.</summary>
internal interface IWorldDrawable : ISortable
{
    void DrawWorld(IRenderer renderer, in Matrix3x2 worldToRender);
}

/// <summary>
/// A sprite in the world, sorted by layer and order (a <see cref="SortingGroup"/> above it overrides
/// both for the whole subtree). Tints, flips, nine-slices (with <see cref="Size"/>) and fills, including
/// the clockwise radial fill used for cooldown arcs.
/// </summary>
public sealed class SpriteRenderer : SceneBehaviour, IWorldDrawable, IHasAlpha, IHasColor, IHasFillAmount
{
    private string _layer = SortingLayer.Default;

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    public SpriteDrawMode DrawMode { get; set; }

    /// <summary>World size when <see cref="DrawMode"/> is Sliced.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public FillMethod FillMethod { get; set; }
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Top;
    public float FillAmount { get; set; } = 1f;
    public bool FillClockwise { get; set; } = true;

    public string SortingLayerName
    {
        get => _layer;
        set => _layer = value ?? SortingLayer.Default;
    }

    public int SortingOrder { get; set; }

    /// <summary>The drawn rectangle in local space.</summary>
    public Rect LocalRect
    {
        get
        {
            if (Sprite == null) return default;
            var size = DrawMode == SpriteDrawMode.Sliced ? Size : Sprite.WorldSize;
            return new Rect(-Sprite.Pivot.X * size.X, -Sprite.Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Axis-aligned world bounds of the drawn rectangle.</summary>
    public Rect Bounds
    {
        get
        {
            var r = LocalRect;
            var m = Transform.LocalToWorld;
            var a = Vector2.Transform(r.Min, m);
            var b = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
            var c = Vector2.Transform(r.Max, m);
            var d = Vector2.Transform(new Vector2(r.X, r.YMax), m);
            return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        }
    }

    void IWorldDrawable.DrawWorld(IRenderer renderer, in Matrix3x2 worldToRender)
    {
        if (Sprite == null || Color.A <= 0) return;
        var m = Transform.LocalToWorld * worldToRender;
        var rect = LocalRect;
        var fill = FillClip.Create(FillMethod, FillOrigin, FillAmount, FillClockwise, rect);
        Mesh2D.Sprite(renderer, Sprite, m, rect, Color, fill, DrawMode == SpriteDrawMode.Sliced, 1f / Sprite.PixelsPerUnit, FlipX, FlipY);
    }
}
