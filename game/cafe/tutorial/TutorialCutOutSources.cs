using System.Numerics;
using Brewnix.Gameboard;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Brewnix.Tutorial;

/// <summary>
/// Makes each step's cut-out source (its <see cref="TutorialStepConfig.overlayUnmask"/>) from what the step's
/// <see cref="TutorialCutOut"/> frames, and puts the description box where it hides nothing. A source that
/// the overlay places through the camera sits on a world canvas at the framed spot (sized in the overlay's
/// units); any other sits on the tutorial canvas. Sources are invisible; they only give place and size.
/// </summary>
public sealed class TutorialCutOutSources
{
    /// <summary>Where the description box goes above a cut-out low on the screen, and below one high up (canvas units from the edge).</summary>
    public const float DescriptionTopY = -430f;
    public const float DescriptionBottomY = 250f;

    private readonly UIRect _canvasSources;
    private readonly Canvas _overlayCanvas;
    private readonly Dictionary<TutorialStepConfig, Image> _sources = new(ReferenceEqualityComparer.Instance);
    private Canvas? _worldCanvas;

    public TutorialCutOutSources(Canvas overlayCanvas, UIRect canvasSources)
    {
        _overlayCanvas = overlayCanvas;
        _canvasSources = canvasSources;
    }

    /// <summary>
    /// Places the source of <paramref name="step"/>'s cut-out on what it frames now; a step that frames
    /// nothing it can find (cells not on this board, a missing target) gets no cut-out. A step without a
    /// framing keeps its own source.
    /// </summary>
    public void Frame(TutorialStepConfig step, TutorialControllerScript tutorial)
    {
        if (step.cutOut is not { } cutOut) return;
        if (!TryScreenBounds(step, cutOut, out var min, out var max))
        {
            step.overlayUnmask = null;
            return;
        }
        var scale = OverlayScale;
        var size = (max - min) / scale + new Vector2(cutOut.padding * 2f);
        var centre = (min + max) * 0.5f;
        var source = SourceFor(step, step.isScreenSpaceCameraOverlay);
        var rect = source.Rect;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f);
        rect.SizeDelta = size;
        if (step.isScreenSpaceCameraOverlay && Camera2D.Main is { } camera)
        {
            var world = WorldCanvas();
            var unit = camera.UnitsPerPixel * scale;
            world.Transform.Position = Vector2.Zero;
            world.Transform.LocalScale = new Vector2(unit);
            rect.Transform.LocalPosition = camera.ScreenToWorldPoint(centre) / unit;
        }
        else rect.AnchoredPosition = (centre - new Vector2(Screen.Width, Screen.Height) * 0.5f) / scale;
        step.overlayUnmask = source;
    }

    /// <summary>The description box above a cut-out in the lower part of the screen, below one in the upper part, in the middle without one.</summary>
    public void PlaceDescription(TutorialStepConfig step, TutorialControllerScript tutorial)
    {
        if (tutorial.stepDescription?.GetComponent<UIRect>() is not { } box) return;
        float anchor, y;
        if (step.overlayUnmask == null || tutorial.overlayUnmask == null)
        {
            anchor = 0.5f;
            y = 0f;
        }
        else
        {
            var viewport = step.isScreenSpaceCameraOverlay
                ? Camera2D.Main?.WorldToViewportPoint(step.overlayUnmask.Transform.Position).Y ?? 0.5f
                : 0.5f + step.overlayUnmask.Rect.AnchoredPosition.Y / MathF.Max(1f, _overlayCanvas.Rect.Height);
            (anchor, y) = viewport < 0.55f ? (1f, DescriptionTopY) : (0f, DescriptionBottomY);
        }
        box.AnchorMin = box.AnchorMax = new Vector2(0.5f, anchor);
        box.Pivot = new Vector2(0.5f, anchor);
        box.AnchoredPosition = new Vector2(0f, y);
    }

    private float OverlayScale => _overlayCanvas.ScaleFactor > 0f ? _overlayCanvas.ScaleFactor : 1f;

    private Image SourceFor(TutorialStepConfig step, bool inWorld)
    {
        var parent = inWorld ? WorldCanvas().SceneObject : _canvasSources.SceneObject;
        if (_sources.TryGetValue(step, out var made) && !made.IsDestroyed && made.SceneObject.Parent == parent) return made;
        if (made is { IsDestroyed: false }) SceneObject.Destroy(made.SceneObject);
        var image = UIRect.Create("CutOut " + step.itemId, parent).SceneObject.AddComponent<Image>();
        image.Color = Color.Clear;
        image.RaycastTarget = false;
        return _sources[step] = image;
    }

    private Canvas WorldCanvas()
    {
        if (_worldCanvas is { IsDestroyed: false } live) return live;
        var obj = new SceneObject("TutorialWorldCutOuts");
        var canvas = obj.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        return _worldCanvas = canvas;
    }

    // The framed thing's rectangle in screen pixels.
    private static bool TryScreenBounds(TutorialStepConfig step, TutorialCutOut cutOut, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        var found = false;
        if (cutOut.cells is { Length: > 0 } || cutOut.board)
        {
            var board = LevelDescriptionControllerScript.Instance;
            var camera = Camera2D.Main;
            if (board == null || camera == null) return false;
            foreach (var cell in board.mergeHolders)
            {
                if (cell == null || (!cutOut.board && Array.IndexOf(cutOut.cells!, cell.cellIndex) < 0)) continue;
                found |= AddWorld(WorldBounds(cell.SceneObject), camera, ref min, ref max);
            }
        }
        if (cutOut.target && step.target is { IsDestroyed: false } target) found |= AddTarget(target, ref min, ref max);
        return found;
    }

    private static bool AddTarget(SceneObject target, ref Vector2 min, ref Vector2 max)
    {
        if (target.GetComponent<UIRect>() is { } rect)
        {
            Canvas.ForceUpdateCanvases();
            var canvas = target.GetComponentInParent<Canvas>();
            foreach (var corner in rect.GetWorldCorners())
            {
                var screen = canvas?.CanvasWorldToScreen(corner) ?? corner;
                min = Vector2.Min(min, screen);
                max = Vector2.Max(max, screen);
            }
            return true;
        }
        return Camera2D.Main is { } camera && AddWorld(WorldBounds(target), camera, ref min, ref max);
    }

    private static bool AddWorld(Rect? bounds, Camera2D camera, ref Vector2 min, ref Vector2 max)
    {
        if (bounds is not { } b) return false;
        var a = camera.WorldToScreenPoint(new Vector2(b.X, b.Y));
        var c = camera.WorldToScreenPoint(new Vector2(b.XMax, b.YMax));
        min = Vector2.Min(min, Vector2.Min(a, c));
        max = Vector2.Max(max, Vector2.Max(a, c));
        return true;
    }

    // A world object's extent: its collider, else its picture, else nothing.
    private static Rect? WorldBounds(SceneObject obj)
    {
        if (obj.GetComponent<Collider2D>() is { } collider) return collider.Bounds;
        if (obj.GetComponentInChildren<SpriteRenderer>() is { } renderer) return renderer.Bounds;
        return null;
    }
}
