using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Input;

/// <summary>
/// Pans and zooms a <see cref="Camera2D"/> on its object: one pointer that was pressed on nothing
/// (no UI, no collider) drags the view, two pointers pinch-zoom around their midpoint, the wheel
/// zooms around the cursor. The view can be kept inside <see cref="Bounds"/>.
/// </summary>
public sealed class CameraPanZoom : SceneBehaviour
{
    private Camera2D? _camera;
    private float _lastPinch;

    public bool Pan { get; set; } = true;
    public bool Zoom { get; set; } = true;

    /// <summary>Zoom factor per wheel step.</summary>
    public float WheelZoomStep { get; set; } = 1.1f;

    /// <summary>World area the view stays inside; none when null.</summary>
    public Rect? Bounds { get; set; }

    public bool IsPanning { get; private set; }

    protected override void Awake() => _camera = GetComponent<Camera2D>();

    protected override void LateUpdate()
    {
        var camera = _camera;
        var input = InputSystem.Current;
        if (camera == null || input == null) return;
        var free = 0;
        Touch a = default, b = default;
        for (var i = 0; i < Input.TouchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.Phase == TouchPhase.Ended) continue;
            var data = input.Find(t.FingerId);
            if (data == null || data.PointerPressRaycast.SceneObject != null) continue;
            if (free == 0) a = t; else if (free == 1) b = t;
            free++;
        }
        IsPanning = false;
        if (free >= 2 && Zoom)
        {
            var distance = Vector2.Distance(a.Position, b.Position);
            if (_lastPinch > 0 && distance > 0) camera.Zoom(distance / _lastPinch, (a.Position + b.Position) * 0.5f);
            _lastPinch = distance;
            if (Pan) camera.Pan((a.DeltaPosition + b.DeltaPosition) * 0.5f);
            IsPanning = true;
        }
        else
        {
            _lastPinch = 0;
            if (free == 1 && Pan && a.Phase == TouchPhase.Moved)
            {
                camera.Pan(a.DeltaPosition);
                IsPanning = true;
            }
        }
        var wheel = Input.MouseScrollDelta.Y;
        if (Zoom && wheel != 0 && !input.IsPointerOverUI()) camera.Zoom(MathF.Pow(WheelZoomStep, wheel), Input.MousePosition);
        Clamp(camera);
    }

    private void Clamp(Camera2D camera)
    {
        if (Bounds is not { } bounds) return;
        var half = new Vector2(camera.OrthographicSize * camera.Aspect, camera.OrthographicSize);
        var p = camera.Position;
        p.X = bounds.Width <= half.X * 2 ? bounds.Center.X : Math.Clamp(p.X, bounds.X + half.X, bounds.XMax - half.X);
        p.Y = bounds.Height <= half.Y * 2 ? bounds.Center.Y : Math.Clamp(p.Y, bounds.Y + half.Y, bounds.YMax - half.Y);
        if (p != camera.Position) camera.Transform.Position = p;
    }
}
