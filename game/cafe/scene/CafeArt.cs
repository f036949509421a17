using Quorvanta.UI.Runtime;
using System.Numerics;
using Brewnix.Gameboard;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Brewnix.Cafe;

/// <summary>
/// The cafe picture's look in one place: its sorting layers (sky at the back, buttons in front), the
/// placing of a layout picture, and small world-space texts. Pictures that are missing draw as a soft tile,
/// so the cafe always draws.
/// </summary>
public static class CafeArt
{
    public const string SkyLayer = "CafeSky";
    public const string TownLayer = "CafeTown";
    public const string BuildingLayer = "CafeBuilding";
    public const string RoomLayer = "CafeRoom";
    public const string ItemsLayer = "CafeItems";
    public const string FrontLayer = "CafeFront";
    public const string FogLayer = "CafeFog";
    public const string EffectsLayer = "CafeEffects";
    public const string ButtonsLayer = "CafeButtons";

    public static class Colors
    {
        public static readonly Color Sky = Color.FromHex("#BFE6F5");
        public static readonly Color Card = Style.Colors.Cream;
        public static readonly Color CardOutline = Style.Colors.CoffeeLight;
        public static readonly Color Locked = Color.FromHex("#D9CFC4");
        public static readonly Color LockedOutline = Color.FromHex("#A89A8C");
        public static readonly Color Bar = Color.FromHex("#EAD8C0");
        public static readonly Color BarFill = Style.Colors.Mint;
        public static readonly Color Ready = Style.Colors.MintDark;
        public static readonly Color Pip = Style.Colors.PinkDark;
        public static readonly Color Zone = Color.FromHex("#FFF3DF");
        public static readonly Color Fog = Color.FromHex("#FBF7F2");
    }

    /// <summary>An HTML colour, or <paramref name="fallback"/> when the text is not one.</summary>
    public static Color ParseColor(string? text, Color fallback) =>
        Quorvanta.Utils.Runtime.ColorUtils.TryParseHtml(text, out var color) ? color : fallback;

    /// <summary>Defines the cafe's sorting layers, back to front.</summary>
    public static void DefineSortingLayers() =>
        SortingLayer.Define(SkyLayer, TownLayer, BuildingLayer, RoomLayer, SortingLayer.Default, ItemsLayer, FrontLayer, FogLayer, EffectsLayer, ButtonsLayer);

    /// <summary>A layout picture on a new child of <paramref name="parent"/>, in <paramref name="layer"/>.</summary>
    public static SpriteRenderer Place(SceneObject? parent, string name, CafeSceneLayoutAsset.SpriteLayout look, string layer)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.Position = look.Position;
        obj.Transform.LocalRotation = look.rotation;
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.SortingLayerName = layer;
        renderer.SortingOrder = look.order;
        renderer.FlipX = look.flip;
        var sprite = BoardArt.Picture(look.sprite);
        if (sprite == null)
        {
            renderer.Sprite = BoardArt.Rounded(0.2f);
            renderer.DrawMode = SpriteDrawMode.Sliced;
            renderer.Size = look.stretch is { Length: >= 2 } s ? new Vector2(s[0], s[1]) : new Vector2(MathF.Max(0.5f, look.size));
            renderer.Color = Style.Colors.CreamDark;
            return renderer;
        }
        renderer.Sprite = sprite;
        if (look.stretch is { Length: >= 2 } stretch)
            obj.Transform.LocalScale = new Vector2(stretch[0] / sprite.WorldSize.X, stretch[1] / sprite.WorldSize.Y);
        else if (look.size > 0)
            obj.Transform.LocalScale = new Vector2(BoardArt.ScaleToFit(sprite, look.size));
        return renderer;
    }

    /// <summary>A world-space canvas on a child of <paramref name="parent"/>: one canvas unit is <paramref name="unit"/> local units.</summary>
    public static SceneObject WorldCanvas(SceneObject parent, string name, Vector2 position, Vector2 canvasSize, float unit, int order)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = new Vector2(unit);
        var canvas = obj.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.SortingLayerName = ButtonsLayer;
        canvas.SortingOrder = order;
        UIRect.Of(obj).SizeDelta = canvasSize;
        return obj;
    }

    /// <summary>A bold label filling a world canvas.</summary>
    public static Label CanvasLabel(SceneObject canvas, string name, float fontSize, Color color, Color? outline = null)
    {
        var rect = UIRect.Of(canvas);
        var label = Ui.Label(canvas, name, "", rect.SizeDelta, fontSize, TextAnchor.Center, bold: true, color: color);
        label.Rect.Stretch();
        label.RaycastTarget = false;
        label.WordWrap = false;
        label.AutoSize = true;
        label.FontSizeMin = fontSize * 0.5f;
        label.FontSizeMax = fontSize;
        if (outline is { } o)
        {
            label.OutlineWidth = 0.3f;
            label.OutlineColor = o;
        }
        return label;
    }
}
