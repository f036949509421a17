using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Generated UI art: anti-aliased rounded rectangles (fill, outline ring, soft shadow), a white pixel
/// and a soft dot, drawn once per pixel radius into a shared atlas texture so that panels and buttons
/// batch together. Each shape is a nine-slice sprite, tinted when drawn.
/// </summary>
public static class Shapes
{
    private const int PageSize = 1024;
    private const int MaxRadius = 96;
    private static readonly Dictionary<long, Sprite> Cache = new();
    private static readonly List<(Texture Texture, RectPacker Packer)> Pages = new();
    private static Sprite? _white;
    private static Sprite? _softDot;

    static Shapes() => StaticState.OnReset(() =>
    {
        Cache.Clear();
        Pages.Clear();
        _white = null;
        _softDot = null;
    });

    /// <summary>A white square whose centre samples as pure white (for plain rectangles and tints).</summary>
    public static Sprite White => _white ??= Make(4, 4, Vector4.Zero, (_, _) => 1f, "white", inset: 1);

    /// <summary>A round dot fading to its edge (particles).</summary>
    public static Sprite SoftDot => _softDot ??= Make(64, 64, Vector4.Zero, (x, y) =>
    {
        var d = Vector2.Distance(new Vector2(x, y), new Vector2(32, 32)) / 31f;
        var a = Math.Clamp(1 - d, 0, 1);
        return a * a * (3 - 2 * a);
    }, "softdot");

    /// <summary>A filled rounded rectangle with corner radius <paramref name="radius"/> pixels.</summary>
    public static Sprite RoundedFill(int radius) => Get(0, radius, 0);

    /// <summary>The outline ring of width <paramref name="width"/> pixels inside a rounded rectangle.</summary>
    public static Sprite RoundedRing(int radius, int width) => Get(1, radius, Math.Max(1, width));

    /// <summary>The soft shadow of a rounded rectangle, blurred over <paramref name="softness"/> pixels (drawn larger by that much on every side).</summary>
    public static Sprite Shadow(int radius, int softness) => Get(2, radius, Math.Max(1, softness));

    /// <summary>Pixel radius the shapes are generated at for a wanted radius (capped; larger corners scale).</summary>
    public static int QuantizeRadius(float radiusPx) => Math.Clamp((int)MathF.Round(radiusPx), 0, MaxRadius);

    private static Sprite Get(int kind, int radius, int param)
    {
        radius = Math.Clamp(radius, 0, MaxRadius);
        param = Math.Clamp(param, 0, MaxRadius);
        var key = ((long)kind << 40) | ((long)radius << 20) | (uint)param;
        if (!Cache.TryGetValue(key, out var sprite))
        {
            sprite = kind switch
            {
                0 => RoundedSprite(radius, 0, 0),
                1 => RoundedSprite(radius, param, 0),
                _ => RoundedSprite(radius, 0, param),
            };
            Cache[key] = sprite;
        }
        return sprite;
    }

    private static Sprite RoundedSprite(int radius, int ring, int blur)
    {
        // Tile: border on each side (radius + blur + 2) and a 2-pixel centre that stretches.
        var border = radius + blur + 2;
        var size = border * 2 + 2;
        var lo = blur + 1f;
        var hi = size - blur - 1f;
        float Coverage(int px, int py)
        {
            var p = new Vector2(px + 0.5f, py + 0.5f);
            var d = RoundedBoxDistance(p, new Vector2(lo, lo), new Vector2(hi, hi), radius);
            if (blur > 0)
            {
                var t = Math.Clamp((d + blur) / (2f * blur), 0f, 1f);
                var s = 1 - t * t * (3 - 2 * t);
                return s;
            }
            var outer = Math.Clamp(0.5f - d, 0f, 1f);
            if (ring <= 0) return outer;
            return outer * Math.Clamp(0.5f + d + ring, 0f, 1f);
        }
        var name = blur > 0 ? $"shadow{radius}_{blur}" : ring > 0 ? $"ring{radius}_{ring}" : $"round{radius}";
        return Make(size, size, new Vector4(border, border, border, border), Coverage, name);
    }

    private static float RoundedBoxDistance(Vector2 p, Vector2 min, Vector2 max, float radius)
    {
        var center = (min + max) * 0.5f;
        var half = (max - min) * 0.5f - new Vector2(radius);
        var q = Vector2.Abs(p - center) - half;
        var outside = Vector2.Max(q, Vector2.Zero).Length();
        var inside = MathF.Min(MathF.Max(q.X, q.Y), 0f);
        return outside + inside - radius;
    }

    private static Sprite Make(int w, int h, Vector4 border, Func<int, int, float> alpha, string name, int inset = 0)
    {
        Texture? texture = null;
        int x = 0, y = 0;
        foreach (var page in Pages)
            if (page.Packer.TryPack(w, h, out x, out y)) { texture = page.Texture; break; }
        if (texture == null)
        {
            var packer = new RectPacker(PageSize, PageSize, 1);
            texture = Texture.GrowingPage($"shapes#{Pages.Count}", PageSize, PageSize, mipmaps: false);
            Pages.Add((texture, packer));
            if (!packer.TryPack(w, h, out x, out y)) throw new InvalidOperationException($"Shape {name} ({w}x{h}) does not fit a page.");
        }
        // The shape's own pixels join the page; the backend uploads them into its place and lets them go.
        var pixels = new byte[w * h * 4];
        for (var py = 0; py < h; py++)
        for (var px = 0; px < w; px++)
        {
            var a = (byte)Math.Clamp((int)MathF.Round(alpha(px, py) * 255f), 0, 255);
            var i = (py * w + px) * 4;
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
            pixels[i + 3] = a;
        }
        texture.AddPart(new AtlasPart("", x, y, w, h) { Pixels = pixels });
        var rect = new Rect(x + inset, y + inset, w - 2 * inset, h - 2 * inset);
        return new Sprite(texture, rect, border: border, name: name);
    }
}
