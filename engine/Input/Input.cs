using System.Numerics;
using Engine.Core;

namespace Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended }

/// <summary>A pointer as game code reads it.</summary>
public struct Touch
{
    public int FingerId;
    public Vector2 Position;
    public Vector2 DeltaPosition;
    public TouchPhase Phase;
}

/// <summary>
/// The input state of the current frame: pointers (the mouse as touch 0), the wheel and keys. A press
/// and a release within one frame both count: <see cref="GetMouseButtonDown"/> and
/// <see cref="GetMouseButtonUp"/> tell whether one happened at any moment of the frame.
/// </summary>
public static class Input
{
    private static readonly Touch[] Touches = new Touch[InputSample.MaxPointers];
    private static int _touchCount;
    private static readonly bool[] KeyNow = new bool[Enum.GetValues<Key>().Length];
    private static readonly bool[] KeyBefore = new bool[Enum.GetValues<Key>().Length];
    private static bool _pressedThisFrame;
    private static bool _releasedThisFrame;

    static Input() => StaticState.OnReset(Reset);

    public static int TouchCount => _touchCount;

    public static Touch GetTouch(int index) =>
        (uint)index < (uint)_touchCount ? Touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The primary pointer's position (the last known one when released).</summary>
    public static Vector2 MousePosition { get; private set; }

    public static bool GetMouseButton(int button) => button == 0 && _touchCount > 0 && Touches[0].Phase != TouchPhase.Ended;

    /// <summary>Whether a pointer went down during this frame (it may be up again by now).</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && _pressedThisFrame;

    /// <summary>Whether a pointer went up during this frame (it may be down again by now).</summary>
    public static bool GetMouseButtonUp(int button) => button == 0 && _releasedThisFrame;

    /// <summary>Wheel movement this frame; y positive scrolls up.</summary>
    public static Vector2 MouseScrollDelta { get; private set; }

    /// <summary>The characters typed this frame ("" when none); control keys such as Backspace and Enter are keys, not text.</summary>
    public static string InputString { get; private set; } = "";

    public static bool GetKey(Key key) => KeyNow[(int)key];

    public static bool GetKeyDown(Key key) => KeyNow[(int)key] && !KeyBefore[(int)key];

    public static bool GetKeyUp(Key key) => !KeyNow[(int)key] && KeyBefore[(int)key];

    private static void Reset()
    {
        _touchCount = 0;
        Array.Clear(KeyNow);
        Array.Clear(KeyBefore);
        _pressedThisFrame = false;
        _releasedThisFrame = false;
        MousePosition = Vector2.Zero;
        MouseScrollDelta = Vector2.Zero;
        InputString = "";
    }

    /// <summary>Takes the frame's keys, wheel and typed text, and forgets the last frame's presses and releases.</summary>
    internal static void BeginFrame(InputSample sample)
    {
        _pressedThisFrame = false;
        _releasedThisFrame = false;
        MouseScrollDelta = sample.Wheel;
        InputString = sample.Text.Length == 0 ? "" : sample.Text.ToString();
        Array.Copy(KeyNow, KeyBefore, KeyNow.Length);
        Array.Copy(sample.KeysDown, KeyNow, KeyNow.Length);
    }

    /// <summary>
    /// One press or release of the frame, before the frame's final state: the pointer's touch begins or ends
    /// there. Null when it changes nothing (a press of a pointer that is down, a release of one that is up).
    /// </summary>
    internal static Touch? ApplyChange(PointerSample change)
    {
        var index = IndexOf(change.Id);
        var wasDown = index >= 0 && Touches[index].Phase != TouchPhase.Ended;
        if (change.Down == wasDown) return null;
        Touch touch;
        if (change.Down) touch = new Touch { FingerId = change.Id, Position = change.Position, Phase = TouchPhase.Began };
        else touch = new Touch { FingerId = change.Id, Position = change.Position, DeltaPosition = change.Position - Touches[index].Position, Phase = TouchPhase.Ended };
        if (index < 0)
        {
            if (_touchCount >= Touches.Length) return null;
            index = _touchCount++;
        }
        Touches[index] = touch;
        Note(touch);
        if (change.Id == 0) MousePosition = change.Position;
        return touch;
    }

    /// <summary>Takes the device's final pointer states: pointers get their phases from what came before them.</summary>
    internal static void UpdatePointers(InputSample sample, Span<Touch> previous, int previousCount)
    {
        _touchCount = 0;
        for (var i = 0; i < sample.PointerCount; i++)
        {
            var p = sample.Pointers[i];
            var before = Find(previous, previousCount, p.Id);
            if (!p.Down)
            {
                if (before is { } b && b.Phase != TouchPhase.Ended)
                    Add(new Touch { FingerId = p.Id, Position = p.Position, DeltaPosition = p.Position - b.Position, Phase = TouchPhase.Ended });
                if (p.Id == 0) MousePosition = p.Position;
                continue;
            }
            var phase = before is { Phase: not TouchPhase.Ended } prev
                ? (prev.Position == p.Position ? TouchPhase.Stationary : TouchPhase.Moved)
                : TouchPhase.Began;
            var delta = before is { Phase: not TouchPhase.Ended } pb ? p.Position - pb.Position : Vector2.Zero;
            Add(new Touch { FingerId = p.Id, Position = p.Position, DeltaPosition = delta, Phase = phase });
            if (p.Id == 0 || _touchCount == 1) MousePosition = p.Position;
        }
        // A pointer that vanished without a release ends too.
        for (var i = 0; i < previousCount; i++)
        {
            var prev = previous[i];
            if (prev.Phase == TouchPhase.Ended || Contains(sample, prev.FingerId) || _touchCount >= Touches.Length) continue;
            Add(prev with { Phase = TouchPhase.Ended, DeltaPosition = Vector2.Zero });
        }
    }

    internal static int CopyTouches(Span<Touch> into)
    {
        for (var i = 0; i < _touchCount; i++) into[i] = Touches[i];
        return _touchCount;
    }

    private static void Add(Touch touch)
    {
        Touches[_touchCount++] = touch;
        Note(touch);
    }

    private static void Note(Touch touch)
    {
        if (touch.Phase == TouchPhase.Began) _pressedThisFrame = true;
        else if (touch.Phase == TouchPhase.Ended) _releasedThisFrame = true;
    }

    private static int IndexOf(int id)
    {
        for (var i = 0; i < _touchCount; i++) if (Touches[i].FingerId == id) return i;
        return -1;
    }

    private static Touch? Find(Span<Touch> list, int count, int id)
    {
        for (var i = 0; i < count; i++) if (list[i].FingerId == id) return list[i];
        return null;
    }

    private static bool Contains(InputSample s, int id)
    {
        for (var i = 0; i < s.PointerCount; i++) if (s.Pointers[i].Id == id) return true;
        return false;
    }
}
