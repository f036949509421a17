using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// An orthographic 2D camera. Its object's position is the centre of the view; <see cref="OrthographicSize"/>
/// is half the visible height in world units. Screen points are pixels from the bottom-left corner, y
/// up; viewport points run 0..1 across the screen.
/// </summary>
public sealed class Camera2D : SceneBehaviour
{
    private static readonly List<Camera2D> Live = new();
    private float _size = 5f;

    static Camera2D() => StaticState.OnReset(() => Live.Clear());

    /// <summary>The camera tagged "MainCamera", else the first enabled one; null when there is none.</summary>
    public static Camera2D? Main
    {
        get
        {
            foreach (var c in Live) if (c.SceneObject.Tag == "MainCamera") return c;
            return Live.Count > 0 ? Live[0] : null;
        }
    }

    public static IReadOnlyList<Camera2D> AllCameras => Live;

    public float OrthographicSize
    {
        get => _size;
        set => _size = Math.Clamp(value, MinOrthographicSize, MaxOrthographicSize);
    }

    public float MinOrthographicSize { get; set; } = 0.01f;

    public float MaxOrthographicSize { get; set; } = 10000f;

    public Color BackgroundColor { get; set; } = new(0.99f, 0.95f, 0.89f);

    /// <summary>Drawing order among cameras (lower first).</summary>
    public int Depth { get; set; }

    public float Aspect => Screen.Width / (float)Screen.Height;

    /// <summary>
    /// The narrowest shape (width / height) that still shows <see cref="OrthographicSize"/>'s height: on a
    /// narrower screen the camera keeps the width it has at this shape instead and shows more above and
    /// below, so a portrait layout is never cut at the sides. 0 (the default): always the height.
    /// </summary>
    public float MinAspect { get; set; }

    /// <summary>Half the visible height in world units: <see cref="OrthographicSize"/>, or more on a screen narrower than <see cref="MinAspect"/>.</summary>
    public float ViewHalfHeight => Aspect < MinAspect ? _size * MinAspect / Aspect : _size;

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => 2f * ViewHalfHeight / Screen.Height;

    public Vector2 Position => Transform.Position;

    /// <summary>The visible world rectangle.</summary>
    public Rect ViewRect
    {
        get
        {
            var h = ViewHalfHeight;
            var half = new Vector2(h * Aspect, h);
            return Rect.FromMinMax(Position - half, Position + half);
        }
    }

    protected override void OnEnable()
    {
        if (!Live.Contains(this)) Live.Add(this);
    }

    protected override void OnDisable() => Live.Remove(this);

    public Vector2 WorldToScreenPoint(Vector2 world)
    {
        var v = (world - Position) / UnitsPerPixel;
        return v + new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
    }

    public Vector2 ScreenToWorldPoint(Vector2 screen) =>
        Position + (screen - new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f)) * UnitsPerPixel;

    public Vector2 ScreenToViewportPoint(Vector2 screen) => new(screen.X / Screen.Width, screen.Y / Screen.Height);

    public Vector2 ViewportToScreenPoint(Vector2 viewport) => new(viewport.X * Screen.Width, viewport.Y * Screen.Height);

    public Vector2 WorldToViewportPoint(Vector2 world) => ScreenToViewportPoint(WorldToScreenPoint(world));

    public Vector2 ViewportToWorldPoint(Vector2 viewport) => ScreenToWorldPoint(ViewportToScreenPoint(viewport));

    /// <summary>World to render pixels (y down from the top-left corner).</summary>
    public Matrix3x2 WorldToRender
    {
        get
        {
            var k = 1f / UnitsPerPixel;
            var p = Position;
            return Matrix3x2.CreateTranslation(-p) * Matrix3x2.CreateScale(k, -k) * Matrix3x2.CreateTranslation(Screen.Width * 0.5f, Screen.Height * 0.5f);
        }
    }

    /// <summary>Moves the view by a screen-space drag (the world follows the finger).</summary>
    public void Pan(Vector2 screenDelta) => Transform.Position -= screenDelta * UnitsPerPixel;

    /// <summary>Zooms by <paramref name="factor"/> (above 1: closer) keeping the world point under <paramref name="screenPivot"/> in place.</summary>
    public void Zoom(float factor, Vector2 screenPivot)
    {
        if (factor <= 0) return;
        var before = ScreenToWorldPoint(screenPivot);
        OrthographicSize = _size / factor;
        var after = ScreenToWorldPoint(screenPivot);
        Transform.Position += before - after;
    }
}
