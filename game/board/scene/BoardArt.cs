using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Quorvanta.UI.Runtime;

namespace Brewnix.Gameboard;

/// <summary>
/// The board's look in one place: sizes in world units, sorting layers, the warm palette and the pictures
/// shared by cells, items and effects. Pictures load once (the sprite cache) and fall back to generated
/// shapes when a file is missing, so a board always draws.
/// </summary>
public static class BoardArt
{
    /// <summary>Distance between cell centres.</summary>
    public const float CellPitch = 1.38f;

    /// <summary>Drawn size of a cell tile (the rest is the gap between tiles).</summary>
    public const float CellTileSize = 1.3f;

    /// <summary>Longer side of an item's picture.</summary>
    public const float ItemPictureSize = 1.12f;

    /// <summary>An item's hit and touch box, as a share of the pitch: large enough to tap, small enough that an item at rest touches only its own cell.</summary>
    public const float ItemColliderShare = 0.8f;

    public const string BackgroundLayer = "Background";
    public const string GameboardLayer = "Gameboard";
    public const string ItemsLayer = "GameboardItems";
    public const string OverlayLayer = "GameboardOverlay";
    public const string EffectsLayer = "BoardEffects";
    public const string TextsLayer = "BoardTexts";

    public static class Colors
    {
        public static readonly Color Wall = Color.FromHex("#F8E9D2");
        public static readonly Color WallStripe = Color.FromHex("#F2DCBC");
        public static readonly Color BoardFrame = Color.FromHex("#B07A4F");
        public static readonly Color BoardFrameLight = Color.FromHex("#C8925F");
        public static readonly Color BoardInset = Color.FromHex("#E9CFA9");
        public static readonly Color Shadow = Color.FromHex("#5A3420").WithAlpha(0.22f);
        public static readonly Color BlockedTint = Quorvanta.UI.Runtime.Style.Colors.Coffee.WithAlpha(0.3f);
        public static readonly Color BadgeFill = Quorvanta.UI.Runtime.Style.Colors.Cream;
        public static readonly Color BadgeOutline = Quorvanta.UI.Runtime.Style.Colors.CoffeeLight;
        public static readonly Color Coffee = Quorvanta.UI.Runtime.Style.Colors.Coffee;
        public static readonly Color Mint = Quorvanta.UI.Runtime.Style.Colors.Mint;
        public static readonly Color MintDark = Quorvanta.UI.Runtime.Style.Colors.MintDark;
        public static readonly Color Pink = Quorvanta.UI.Runtime.Style.Colors.Pink;
        public static readonly Color PinkDark = Quorvanta.UI.Runtime.Style.Colors.PinkDark;
        public static readonly Color Gold = Quorvanta.UI.Runtime.Style.Colors.Gold;
        public static readonly Color Cream = Quorvanta.UI.Runtime.Style.Colors.Cream;
        public static readonly Color CooldownShade = Color.FromHex("#3A2414").WithAlpha(0.45f);
        public static readonly Color Focus = Color.FromHex("#F6B23C");
    }

    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    static BoardArt() => StaticState.OnReset(Cache.Clear);

    /// <summary>Defines the world's sorting layers (background first, texts last).</summary>
    public static void DefineSortingLayers() =>
        SortingLayer.Define(BackgroundLayer, SortingLayer.Default, GameboardLayer, ItemsLayer, OverlayLayer, EffectsLayer, TextsLayer);

    /// <summary>A rounded rectangle as a nine-slice sprite whose corners are <paramref name="radiusWorld"/> world units.</summary>
    public static Sprite Rounded(float radiusWorld) => AtRadius("round", Shapes.RoundedFill(48), radiusWorld);

    /// <summary>A rounded outline ring as a nine-slice sprite.</summary>
    public static Sprite Ring(float radiusWorld, int widthPixels) => AtRadius("ring" + widthPixels, Shapes.RoundedRing(48, widthPixels), radiusWorld);

    // The generated shape, scaled so that its corner curve spans the radius in world units.
    private static Sprite AtRadius(string kind, Sprite shape, float radiusWorld)
    {
        var key = kind + ":" + radiusWorld.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (Cache.TryGetValue(key, out var sprite)) return sprite;
        var ppu = (shape.Border.X - 2) / MathF.Max(0.01f, radiusWorld);
        sprite = new Sprite(shape.Texture, shape.Rect, pixelsPerUnit: ppu, border: shape.Border, name: key);
        Cache[key] = sprite;
        return sprite;
    }

    /// <summary>A picture from the assets, or none.</summary>
    public static Sprite? Picture(string? assetPath) =>
        !string.IsNullOrEmpty(assetPath) && Sprites.TryLoad(assetPath, out var sprite) ? sprite : null;

    public static Sprite? UiIcon(string name) => Picture($"sprites/ui/{name}.png");

    /// <summary>The scale that makes <paramref name="sprite"/>'s longer side <paramref name="size"/> world units.</summary>
    public static float ScaleToFit(Sprite sprite, float size) => size / MathF.Max(0.001f, MathF.Max(sprite.WorldSize.X, sprite.WorldSize.Y));

    /// <summary>A sliced sprite renderer on <paramref name="obj"/>.</summary>
    public static SpriteRenderer Tile(SceneObject obj, Sprite sprite, Vector2 size, Color color, string layer, int order)
    {
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.DrawMode = SpriteDrawMode.Sliced;
        renderer.Size = size;
        renderer.Color = color;
        renderer.SortingLayerName = layer;
        renderer.SortingOrder = order;
        return renderer;
    }

    /// <summary>A picture scaled to fit <paramref name="size"/> on a new child of <paramref name="parent"/>.</summary>
    public static SpriteRenderer Icon(SceneObject parent, string name, Sprite? sprite, float size, string layer, int order, Vector2 position = default)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = position;
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.SortingLayerName = layer;
        renderer.SortingOrder = order;
        if (sprite != null)
        {
            renderer.Sprite = sprite;
            obj.Transform.LocalScale = new Vector2(ScaleToFit(sprite, size));
        }
        else
        {
            renderer.Sprite = Rounded(size * 0.3f);
            renderer.DrawMode = SpriteDrawMode.Sliced;
            renderer.Size = new Vector2(size);
            renderer.Color = Colors.Gold;
        }
        return renderer;
    }
}
