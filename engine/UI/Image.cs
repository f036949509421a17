/*
 * Draws a rectangle's picture from the current property values and reports a preferred size to the
 * layout system. DrawUI takes one of two paths: with a sprite it draws that and stops, without one
 * DrawShape layers shadow, fill and outline from generated textures. Sizes are in local units, and
 * the code converts between them and texture pixels with a pxToLocal factor.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

public enum ImageType { Simple, Sliced }

/// <summary>
/// Draws a sprite (simple, preserving aspect, or nine-sliced) or, without a sprite, a generated
/// rounded rectangle with optional outline and soft shadow. Any of them can be partly filled:
/// horizontally, vertically or radially (clockwise from the top by default).
/// </summary>
public sealed class Image : Graphic, IHasFillAmount, ILayoutElement
{
    private Sprite? _sprite;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            // Setting the same sprite again does not trigger a layout rebuild.
            if (_sprite == value) return;
            _sprite = value;
            SetLayoutDirty();
        }
    }

    public ImageType Type { get; set; }

    public bool PreserveAspect { get; set; }

    /// <summary>Divides the sprite's pixels-per-unit for nine-slice borders (larger: thinner borders).</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    public FillMethod FillMethod { get; set; }
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Top;
    public float FillAmount { get; set; } = 1f;
    public bool FillClockwise { get; set; } = true;

    // Generated shape, used when there is no sprite.
    public float CornerRadius { get; set; }
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = Color.Black;
    /// <summary>Shadow colour; a transparent colour means no shadow.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;
    /// <summary>
    /// In local units. Zero turns the shadow off even when its colour is visible.
    /// </summary>
    public float ShadowSoftness { get; set; } = 12f;
    public Vector2 ShadowOffset { get; set; } = new(0, -6);

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (_sprite == null) return;
        Rect.SetSize(NativeSize);
    }

    /// <summary>
    /// At 100 pixels per unit one sprite pixel is one local unit; a 64-pixel sprite at 200 comes
    /// out as 32.
    /// </summary>
    private Vector2 NativeSize => _sprite == null ? Vector2.Zero : _sprite.Size * (100f / _sprite.PixelsPerUnit);

    internal override void DrawUI(IRenderer renderer, in Matrix3x2 m, float alpha)
    {
        var color = Color with { A = Color.A * alpha };
        var rect = Rect.Rect;
        // Also keeps FitAspect from dividing by a zero height.
        if (rect.Width <= 0 || rect.Height <= 0) return;
        if (_sprite != null)
        {
            // Checked only for sprites: a generated shape with a transparent colour can still show
            // its shadow and outline.
            if (color.A <= 0) return;
            // Must come before the fill is created, so that a partial fill is measured on the
            // fitted rectangle.
            if (PreserveAspect && Type == ImageType.Simple) rect = FitAspect(rect, _sprite.Size);
            var fill = FillClip.Create(FillMethod, FillOrigin, FillAmount, FillClockwise, rect);
            // Local units per sprite pixel. At 100 pixels per unit and a multiplier of 2 this is
            // 0.5, so a 10-pixel border is 5 units wide.
            var pxToLocal = 100f / (_sprite.PixelsPerUnit * MathF.Max(0.0001f, PixelsPerUnitMultiplier));
            Mesh2D.Sprite(renderer, _sprite, m, rect, color, fill, Type == ImageType.Sliced, pxToLocal);
            return;
        }
        DrawShape(renderer, m, rect, color, alpha);
    }

    private void DrawShape(IRenderer renderer, in Matrix3x2 m, Rect rect, Color color, float alpha)
    {
        // Render pixels per local unit. It is zero when the matrix is collapsed, and the code
        // below divides by it.
        var k = PixelScale(m);
        if (k <= 0) return;
        // Limits the radius to half the shorter side: 50 on a 100 x 40 rectangle becomes 20.
        var radius = MathF.Min(CornerRadius, MathF.Min(rect.Width, rect.Height) * 0.5f);
        var radiusPx = radius * k;
        var q = Shapes.QuantizeRadius(radiusPx);
        // Normally one texture pixel covers one render pixel. If the quantized radius is smaller
        // than needed, the texture is stretched to keep the corner size: radius 30 at scale 2
        // needs 60 pixels, and if q were 48 the factor would be 30 / 48 = 0.625 instead of 0.5.
        var pxToLocal = radiusPx > q && q > 0 ? radius / q : 1f / k;
        var fill = FillClip.Create(FillMethod, FillOrigin, FillAmount, FillClockwise, rect);

        if (ShadowColor.A > 0 && ShadowSoftness > 0)
        {
            var blur = Math.Max(1, (int)MathF.Round(ShadowSoftness * k));
            var shadow = Shapes.Shadow(q, blur);
            // Room for the blur on each side, plus one pixel: softness 12 at scale 2 is 24 pixels,
            // so at 0.5 units per pixel it grows by 12.5.
            var grow = (blur + 1) * pxToLocal;
            var sr = new Rect(rect.X - grow + ShadowOffset.X, rect.Y - grow + ShadowOffset.Y, rect.Width + 2 * grow, rect.Height + 2 * grow);
            var shadowColor = ShadowColor with { A = ShadowColor.A * alpha };
            // Drawn first to lie beneath the shape, and without the fill clip, so a partly filled
            // image keeps its whole shadow.
            Mesh2D.Sliced(renderer, shadow.Texture, m, sr, shadow.Rect, shadow.Border, pxToLocal, shadowColor, FillClip.None);
        }
        if (color.A > 0)
        {
            // No corner radius is left after quantizing, so a plain quad does.
            if (q == 0) Mesh2D.Quad(renderer, Shapes.White.Texture, m, rect, Shapes.White.UV, color, fill);
            else
            {
                var shape = Shapes.RoundedFill(q);
                Mesh2D.Sliced(renderer, shape.Texture, m, rect, shape.Rect, shape.Border, pxToLocal, color, fill);
            }
        }
        if (OutlineWidth > 0 && OutlineColor.A > 0)
        {
            // Converts the width to texture pixels, with a minimum of 1 so that a thin outline
            // does not round away to nothing.
            var ring = Shapes.RoundedRing(q, Math.Max(1, (int)MathF.Round(OutlineWidth / pxToLocal)));
            Mesh2D.Sliced(renderer, ring.Texture, m, rect, ring.Rect, ring.Border, pxToLocal, OutlineColor with { A = OutlineColor.A * alpha }, fill);
        }
    }

    private static Rect FitAspect(Rect rect, Vector2 size)
    {
        if (size.X <= 0 || size.Y <= 0) return rect;
        var aspect = size.X / size.Y;
        // The rectangle is wider than the sprite, so the height is kept and the width centred: a
        // square sprite in 200 x 100 becomes 100 x 100, moved by 50. Otherwise the width is kept.
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new Rect(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height);
        }
        var h = rect.Width / aspect;
        return new Rect(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h);
    }

    // ---- layout ----
    void ILayoutElement.CalculateLayoutInputHorizontal() { }
    void ILayoutElement.CalculateLayoutInputVertical() { }
    float ILayoutElement.MinWidth => 0;
    /// <summary>
    /// A sliced sprite can stretch its middle, so it asks only for its two side borders: 10 pixels
    /// each at 100 pixels per unit give 20. Without a sprite this is 0.
    /// </summary>
    float ILayoutElement.PreferredWidth => Type == ImageType.Sliced && _sprite != null ? (_sprite.Border.X + _sprite.Border.Z) * 100f / _sprite.PixelsPerUnit : NativeSize.X;
    float ILayoutElement.FlexibleWidth => -1;
    float ILayoutElement.MinHeight => 0;
    float ILayoutElement.PreferredHeight => Type == ImageType.Sliced && _sprite != null ? (_sprite.Border.Y + _sprite.Border.W) * 100f / _sprite.PixelsPerUnit : NativeSize.Y;
    float ILayoutElement.FlexibleHeight => -1;
    int ILayoutElement.LayoutPriority => 0;
}
