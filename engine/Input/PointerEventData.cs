using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Input;

/// <summary>What a pointer hit: the object, where (world space of its canvas or the world) and whether it is UI.</summary>
public struct RaycastResult
{
    public SceneObject? SceneObject;
    public Vector2 WorldPosition;
    public Vector2 ScreenPosition;
    public bool IsUI;
    public Camera2D? Camera;

    public readonly bool IsValid => SceneObject != null;
}

/// <summary>
/// The state of one pointer (the mouse is pointer 0) as handlers see it. Positions are screen pixels
/// from the bottom-left corner, y up.
/// </summary>
public sealed class PointerEventData
{
    public PointerEventData(int pointerId) => PointerId = pointerId;

    public int PointerId { get; }

    public Vector2 Position { get; set; }

    /// <summary>Movement since the last frame, in screen pixels.</summary>
    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    public Vector2 ScrollDelta { get; set; }

    public bool IsPressed { get; internal set; }

    /// <summary>True from begin-drag to end-drag.</summary>
    public bool Dragging { get; set; }

    /// <summary>Whether the drag waits for the threshold; a handler of the potential drag may turn it off.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Whether a release over the pressed object still counts as a click.</summary>
    public bool EligibleForClick { get; set; }

    public int ClickCount { get; set; }

    public double ClickTime { get; set; }

    /// <summary>The object under the pointer when it was pressed (before handler lookup).</summary>
    public SceneObject? RawPointerPress { get; set; }

    /// <summary>The object that received pointer-down (or would receive the click).</summary>
    public SceneObject? PointerPress { get; set; }

    public SceneObject? PointerClick { get; set; }

    /// <summary>The object receiving drag events.</summary>
    public SceneObject? PointerDrag { get; set; }

    public SceneObject? PointerEnter { get; set; }

    public RaycastResult PointerCurrentRaycast { get; set; }

    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>The camera of what was pressed (null for overlay UI).</summary>
    public Camera2D? PressEventCamera => PointerPressRaycast.Camera;

    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;

    /// <summary>The pointer's position in the world, through the press camera or the main camera.</summary>
    public Vector2 WorldPosition => (PressEventCamera ?? Camera2D.Main)?.ScreenToWorldPoint(Position) ?? Position;

    public bool IsPointerMoving => Delta.LengthSquared() > 0;

    public override string ToString() => $"pointer {PointerId} at {Position} press {PointerPress?.Name} drag {PointerDrag?.Name}";
}
