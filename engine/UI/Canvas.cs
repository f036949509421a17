using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over everything in screen pixels; sorted among overlay canvases by <see cref="Canvas.SortingOrder"/>.</summary>
    ScreenSpaceOverlay,
    /// <summary>Fills the camera's view and sorts with the world by layer and order.</summary>
    ScreenSpaceCamera,
    /// <summary>A rectangle placed in the world by its transform, sorted with the world.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a UI tree. Screen-space canvases size their rectangle to the screen divided by the
/// scale factor (see <see cref="CanvasScaler"/>); their world space is screen pixels for overlays and
/// world units for camera canvases. A nested canvas with <see cref="OverrideSorting"/> draws as its own
/// unit at its own sorting order.
/// </summary>
public sealed class Canvas : SceneBehaviour, ISortable
{
    private static readonly List<Canvas> Live = new();
    private string _layer = SortingLayer.Default;
    private int _fittedScreenVersion = -1;
    private float _fittedScale = -1;
    private Vector2 _fittedCamera;
    private float _fittedCameraSize;
    private float _fittedMaxWidth = -1;
    private float _fittedMaxHeight = -1;

    static Canvas() => StaticState.OnReset(() => Live.Clear());

    public static IReadOnlyList<Canvas> AllCanvases => Live;

    public RenderMode RenderMode { get; set; }

    /// <summary>
    /// The widest a root screen canvas gets, in canvas units: on a wider screen it is a column of this width in the
    /// middle, so a layout built for the portrait reference keeps its shape (unlimited by default).
    /// </summary>
    public float MaxWidth { get; set; } = float.PositiveInfinity;

    /// <summary>
    /// The tallest a root screen canvas gets, in canvas units: on a taller screen it is a band of this height in the
    /// middle, so a layout built for the portrait reference keeps its shape (unlimited by default).
    /// </summary>
    public float MaxHeight { get; set; } = float.PositiveInfinity;

    /// <summary>The camera of a camera or world canvas; the main camera when unset.</summary>
    public Camera2D? WorldCamera { get; set; }

    /// <summary>Canvas units to screen pixels; set by the canvas scaler.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public bool OverrideSorting { get; set; }

    public string SortingLayerName
    {
        get => _layer;
        set => _layer = value ?? SortingLayer.Default;
    }

    public int SortingOrder { get; set; }

    public UIRect Rect => UIRect.Of(SceneObject);

    /// <summary>A canvas with no canvas above it.</summary>
    public bool IsRootCanvas => SceneObject.Parent?.GetComponentInParent<Canvas>() == null;

    /// <summary>The outermost canvas above this one, or itself.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var node = SceneObject.Parent; node != null; node = node.Parent)
                if (node.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    /// <summary>Draws as its own unit: a root canvas, or a nested one that overrides sorting.</summary>
    internal bool DrawsAsUnit => OverrideSorting || IsRootCanvas;

    public Camera2D? Camera => RenderMode == RenderMode.ScreenSpaceOverlay ? null : WorldCamera ?? Camera2D.Main;

    protected override void Awake() => UIRect.Of(SceneObject);

    protected override void OnEnable()
    {
        if (!Live.Contains(this)) Live.Add(this);
        _fittedScreenVersion = -1;
    }

    protected override void OnDisable() => Live.Remove(this);

    /// <summary>Runs pending layout now, so positions and sizes are final (as the end of the frame would).</summary>
    public static void ForceUpdateCanvases()
    {
        foreach (var c in Live.ToArray()) c.FitToScreen();
        LayoutRebuilder.RebuildDirty();
    }

    /// <summary>Canvas world space to render pixels.</summary>
    internal Matrix3x2 WorldToRender()
    {
        var root = RootCanvas;
        if (root.RenderMode == RenderMode.ScreenSpaceOverlay) return Mesh2D.ScreenToRender(Screen.Height);
        var cam = root.Camera;
        return cam?.WorldToRender ?? Mesh2D.ScreenToRender(Screen.Height);
    }

    /// <summary>A screen point in this canvas's world space.</summary>
    public Vector2 ScreenToCanvasWorld(Vector2 screen)
    {
        var root = RootCanvas;
        if (root.RenderMode == RenderMode.ScreenSpaceOverlay) return screen;
        var cam = root.Camera;
        return cam?.ScreenToWorldPoint(screen) ?? screen;
    }

    public Vector2 CanvasWorldToScreen(Vector2 world)
    {
        var root = RootCanvas;
        if (root.RenderMode == RenderMode.ScreenSpaceOverlay) return world;
        var cam = root.Camera;
        return cam?.WorldToScreenPoint(world) ?? world;
    }

    /// <summary>Sizes and places a root screen-space canvas for the current screen (cheap when nothing changed).</summary>
    public void FitToScreen()
    {
        if (!IsRootCanvas || RenderMode == RenderMode.WorldSpace) return;
        var scaler = GetComponent<CanvasScaler>();
        var scale = scaler != null && scaler.IsActiveAndEnabled ? scaler.ComputeScaleFactor(Screen.Width, Screen.Height) : ScaleFactor;
        var cam = RenderMode == RenderMode.ScreenSpaceCamera ? Camera : null;
        var camPos = cam?.Position ?? Vector2.Zero;
        var camSize = cam?.OrthographicSize ?? 0;
        if (_fittedScreenVersion == Screen.Version && _fittedScale == scale && _fittedCamera == camPos && _fittedCameraSize == camSize
            && _fittedMaxWidth == MaxWidth && _fittedMaxHeight == MaxHeight) return;
        _fittedMaxWidth = MaxWidth;
        _fittedMaxHeight = MaxHeight;
        _fittedScreenVersion = Screen.Version;
        _fittedScale = scale;
        _fittedCamera = camPos;
        _fittedCameraSize = camSize;
        ScaleFactor = scale;
        var rect = Rect;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f);
        var size = new Vector2(Screen.Width, Screen.Height) / scale;
        rect.SizeDelta = new Vector2(MathF.Min(size.X, MaxWidth), MathF.Min(size.Y, MaxHeight));
        if (cam == null)
        {
            Transform.LocalRotation = 0;
            Transform.LocalScale = new Vector2(scale);
            Transform.Position = new Vector2(Screen.Width, Screen.Height) * 0.5f;
        }
        else
        {
            Transform.LocalRotation = 0;
            Transform.LocalScale = new Vector2(scale * cam.UnitsPerPixel);
            Transform.Position = camPos;
        }
    }
}

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>
/// Scales a screen-space canvas from a reference resolution (the 1080 × 1920 portrait reference by
/// default): the factor blends, in log space, between matching the width (0) and the height (1).
/// </summary>
public sealed class CanvasScaler : SceneBehaviour
{
    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>0: match width, 1: match height, between: a blend.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>The factor for <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>
    /// Whether the factor stops at the one that fits the reference height: on a window wider than the reference's
    /// shape a width-matched layout would grow taller than the window, so it keeps its whole height and widens.
    /// </summary>
    public bool FitReferenceHeight { get; set; } = true;

    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize) return ScaleFactor;
        var logWidth = MathF.Log2(screenWidth / ReferenceResolution.X);
        var logHeight = MathF.Log2(screenHeight / ReferenceResolution.Y);
        var blend = Mathf.LerpUnclamped(logWidth, logHeight, Math.Clamp(MatchWidthOrHeight, 0f, 1f));
        if (FitReferenceHeight) blend = MathF.Min(blend, logHeight);
        return MathF.Pow(2, blend);
    }
}
