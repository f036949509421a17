using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Input;

/// <summary>
/// Reads the input device and turns pointers into events. A press goes to the top-most hit: UI first
/// (overlay canvases by sorting order, then camera and world canvases), respecting raycast targets,
/// opacity groups and masks; otherwise the top-most world collider (by its renderer's sorting). A
/// press that moves further than <see cref="DragThreshold"/> pixels becomes a drag of the nearest
/// drag handler. A release over the pressed object is a click unless a different object took the
/// drag. On release the order is: up, click, end-drag. The presses and releases of one frame are handled
/// in the order they happened, so a click shorter than a frame is a click. Escape is the back button
/// (<see cref="BackButton"/>).
/// </summary>
public sealed class InputSystem : EngineSystem
{
    private readonly InputSample _sample = new();
    private readonly Touch[] _previous = new Touch[InputSample.MaxPointers];
    private readonly Touch[] _current = new Touch[InputSample.MaxPointers];
    private readonly PointerEventData[] _data = new PointerEventData[InputSample.MaxPointers];
    private readonly List<Collider2D> _hits = new();
    private static InputSystem? _current0;

    static InputSystem() => StaticState.OnReset(() => _current0 = null);

    public InputSystem(IInputDevice? device = null)
    {
        Device = device ?? new HeadlessInputDevice();
        _current0 = this;
    }

    /// <summary>The system of the running host, if any.</summary>
    public static InputSystem? Current => _current0;

    public IInputDevice Device { get; set; }

    /// <summary>Pixels a press must move before it counts as a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Whether the pointer is over a UI raycast target (so world input should ignore it).</summary>
    public bool IsPointerOverUI(int pointerId = 0)
    {
        var data = Find(pointerId);
        return data != null && data.PointerCurrentRaycast is { IsUI: true, SceneObject: not null };
    }

    /// <summary>Whether a pointer that is down is dragging an object <paramref name="match"/> accepts.</summary>
    public bool IsDragging(Func<SceneObject, bool> match)
    {
        foreach (var d in _data)
            if (d is { IsPressed: true, Dragging: true, PointerDrag: { IsDestroyed: false } dragged } && match(dragged)) return true;
        return false;
    }

    /// <summary>The event data of a pointer that is down or was released this frame, or null.</summary>
    public PointerEventData? Find(int pointerId)
    {
        foreach (var d in _data) if (d != null && d.PointerId == pointerId) return d;
        return null;
    }

    protected internal override void PollInput()
    {
        Device.Poll(_sample);
        Input.BeginFrame(_sample);
    }

    protected internal override void DispatchInput()
    {
        if (Input.GetKeyDown(Key.Escape)) BackButton.Press();
        // The frame's presses and releases first, each where it happened; then where the pointers are now.
        foreach (var change in _sample.PointerChanges)
            if (Input.ApplyChange(change) is { } touch) Process(touch);
        var previousCount = Input.CopyTouches(_previous);
        Input.UpdatePointers(_sample, _previous, previousCount);
        var count = Input.CopyTouches(_current);
        for (var i = 0; i < count; i++) Process(_current[i]);
        if (Input.MouseScrollDelta != Vector2.Zero) Scroll(Input.MousePosition, Input.MouseScrollDelta);
    }

    /// <summary>The top-most object under a screen point: UI first, then world colliders.</summary>
    public RaycastResult Raycast(Vector2 screenPoint)
    {
        var overlay = CanvasOrder.OverlayUnits;
        for (var i = overlay.Count - 1; i >= 0; i--)
        {
            var hit = CanvasWalker.Raycast(overlay[i], screenPoint, out var world);
            if (hit != null) return new RaycastResult { SceneObject = hit.SceneObject, WorldPosition = world, ScreenPosition = screenPoint, IsUI = true };
        }
        var camera = Camera2D.Main;
        if (camera == null) return new RaycastResult { ScreenPosition = screenPoint };
        // Camera and world canvases are drawn with the world; take the top-most by sorting order.
        var worldCanvases = CanvasOrder.WorldUnits;
        Canvas? bestCanvas = null;
        Graphic? bestGraphic = null;
        var bestCanvasWorld = Vector2.Zero;
        for (var i = 0; i < worldCanvases.Count; i++)
        {
            var c = worldCanvases[i];
            var hit = CanvasWalker.Raycast(c, screenPoint, out var world);
            if (hit == null) continue;
            if (bestCanvas == null || Compare(c, bestCanvas) >= 0)
            {
                bestCanvas = c;
                bestGraphic = hit;
                bestCanvasWorld = world;
            }
        }
        if (bestGraphic != null)
            return new RaycastResult { SceneObject = bestGraphic.SceneObject, WorldPosition = bestCanvasWorld, ScreenPosition = screenPoint, IsUI = true, Camera = camera };
        var point = camera.ScreenToWorldPoint(screenPoint);
        Physics2D.OverlapPointAll(point, _hits);
        Collider2D? top = null;
        (int, int, int, int) topKey = default;
        foreach (var c in _hits)
        {
            var key = RenderSystem.SortKeyOf(c.SceneObject);
            if (top == null || key.CompareTo(topKey) >= 0)
            {
                top = c;
                topKey = key;
            }
        }
        _hits.Clear();
        return new RaycastResult { SceneObject = top?.SceneObject, WorldPosition = point, ScreenPosition = screenPoint, Camera = camera };
    }

    private static int Compare(Canvas a, Canvas b)
    {
        var c = SortingLayer.GetLayerValueFromName(a.SortingLayerName).CompareTo(SortingLayer.GetLayerValueFromName(b.SortingLayerName));
        return c != 0 ? c : a.SortingOrder.CompareTo(b.SortingOrder);
    }

    private PointerEventData Data(int id)
    {
        var free = -1;
        for (var i = 0; i < _data.Length; i++)
        {
            if (_data[i] != null && _data[i].PointerId == id) return _data[i];
            if (free < 0 && _data[i] == null) free = i;
        }
        if (free < 0) free = 0;
        return _data[free] = new PointerEventData(id);
    }

    private void Process(Touch touch)
    {
        var data = Data(touch.FingerId);
        data.Reset();
        data.Delta = touch.DeltaPosition;
        data.Position = touch.Position;
        data.ScrollDelta = Vector2.Zero;
        var hit = Raycast(touch.Position);
        data.PointerCurrentRaycast = hit;
        var over = hit.SceneObject;

        if (touch.Phase == TouchPhase.Began) Press(data, over);
        UpdateHover(data, over);
        if (touch.Phase is TouchPhase.Moved or TouchPhase.Stationary) Move(data);
        if (touch.Phase == TouchPhase.Ended) Release(data, over);
    }

    private void Press(PointerEventData data, SceneObject? over)
    {
        data.IsPressed = true;
        data.EligibleForClick = true;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;
        data.RawPointerPress = over;
        var press = EventDispatch.GetEventHandler<IPointerDownHandler>(over);
        EventDispatch.Execute(press, data, EventDispatch.Kind.Down);
        var click = EventDispatch.GetEventHandler<IPointerClickHandler>(over);
        data.PointerPress = press ?? click;
        data.PointerClick = click;
        var now = GameTime.RealtimeSinceStartup;
        if (data.PointerPress != null && now - data.ClickTime < 0.3) data.ClickCount++;
        else data.ClickCount = 1;
        data.ClickTime = now;
        data.PointerDrag = EventDispatch.GetEventHandler<IDragHandler>(over);
        if (data.PointerDrag != null) EventDispatch.Execute(data.PointerDrag, data, EventDispatch.Kind.InitializePotentialDrag);
    }

    private void Move(PointerEventData data)
    {
        if (!data.IsPressed || data.PointerDrag == null) return;
        if (!data.Dragging && ShouldStartDrag(data))
        {
            EventDispatch.Execute(data.PointerDrag, data, EventDispatch.Kind.BeginDrag);
            data.Dragging = true;
        }
        if (!data.Dragging) return;
        if (data.PointerPress != data.PointerDrag && data.PointerPress != null)
        {
            // Another object took the gesture: the pressed control lets go and will not click.
            EventDispatch.Execute(data.PointerPress, data, EventDispatch.Kind.Up);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        if (data.IsPointerMoving) EventDispatch.Execute(data.PointerDrag, data, EventDispatch.Kind.Drag);
    }

    private bool ShouldStartDrag(PointerEventData data) =>
        !data.UseDragThreshold || (data.PressPosition - data.Position).LengthSquared() >= DragThreshold * DragThreshold;

    private void Release(PointerEventData data, SceneObject? over)
    {
        if (!data.IsPressed) return;
        // A last movement in the release frame still reaches the drag.
        if (data.Dragging && data.IsPointerMoving && data.PointerDrag != null) EventDispatch.Execute(data.PointerDrag, data, EventDispatch.Kind.Drag);
        EventDispatch.Execute(data.PointerPress, data, EventDispatch.Kind.Up);
        var clickHandler = EventDispatch.GetEventHandler<IPointerClickHandler>(over);
        if (data.PointerClick != null && data.PointerClick == clickHandler && data.EligibleForClick)
            EventDispatch.Execute(clickHandler, data, EventDispatch.Kind.Click);
        if (data.PointerDrag != null && data.Dragging) EventDispatch.Execute(data.PointerDrag, data, EventDispatch.Kind.EndDrag);
        data.IsPressed = false;
        data.Dragging = false;
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerClick = null;
        data.PointerDrag = null;
        UpdateHover(data, null);
    }

    private void UpdateHover(PointerEventData data, SceneObject? over)
    {
        var enter = EventDispatch.GetEventHandler<IPointerEnterHandler>(over) ?? EventDispatch.GetEventHandler<IPointerExitHandler>(over);
        if (enter == data.PointerEnter) return;
        if (data.PointerEnter != null) EventDispatch.Execute(data.PointerEnter, data, EventDispatch.Kind.Exit);
        data.PointerEnter = enter;
        if (enter != null) EventDispatch.Execute(enter, data, EventDispatch.Kind.Enter);
    }

    private void Scroll(Vector2 position, Vector2 delta)
    {
        var data = Data(0);
        data.Position = position;
        data.ScrollDelta = delta;
        var hit = Raycast(position);
        data.PointerCurrentRaycast = hit;
        EventDispatch.Execute(EventDispatch.GetEventHandler<IScrollHandler>(hit.SceneObject), data, EventDispatch.Kind.Scroll);
    }
}
