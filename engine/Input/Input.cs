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
/// The input state of the current frame: pointers (the mouse as touch 0), the wheel and keys.
/// Escape raises <see cref="BackButtonPressed"/> (the phone's back button) once per press.
/// </summary>
public static class Input
{
    private static readonly Touch[] Touches = new Touch[InputSample.MaxPointers];
    private static int _touchCount;
    private static readonly bool[] KeyNow = new bool[Enum.GetValues<Key>().Length];
    private static readonly bool[] KeyBefore = new bool[Enum.GetValues<Key>().Length];

    static Input() => StaticState.OnReset(Reset);

    /// <summary>Raised in the input phase of a frame in which Escape was pressed.</summary>
    public static event Action? BackButtonPressed;

    public static int TouchCount => _touchCount;

    public static Touch GetTouch(int index) =>
        (uint)index < (uint)_touchCount ? Touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The primary pointer's position (the last known one when released).</summary>
    public static Vector2 MousePosition { get; private set; }

    public static bool GetMouseButton(int button) => button == 0 && _touchCount > 0 && Touches[0].Phase != TouchPhase.Ended;

    public static bool GetMouseButtonDown(int button) => button == 0 && _touchCount > 0 && Touches[0].Phase == TouchPhase.Began;

    public static bool GetMouseButtonUp(int button) => button == 0 && _touchCount > 0 && Touches[0].Phase == TouchPhase.Ended;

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
        MousePosition = Vector2.Zero;
        MouseScrollDelta = Vector2.Zero;
        InputString = "";
        BackButtonPressed = null;
    }

    /// <summary>Takes the device's sample: pointers get their phases from the previous frame.</summary>
    internal static void Update(InputSample sample, Span<Touch> previous, int previousCount)
    {
        _touchCount = 0;
        for (var i = 0; i < sample.PointerCount; i++)
        {
            var p = sample.Pointers[i];
            var before = Find(previous, previousCount, p.Id);
            if (!p.Down)
            {
                if (before is { } b && b.Phase != TouchPhase.Ended)
                    Touches[_touchCount++] = new Touch { FingerId = p.Id, Position = p.Position, DeltaPosition = p.Position - b.Position, Phase = TouchPhase.Ended };
                if (p.Id == 0) MousePosition = p.Position;
                continue;
            }
            var phase = before is { Phase: not TouchPhase.Ended } prev
                ? (prev.Position == p.Position ? TouchPhase.Stationary : TouchPhase.Moved)
                : TouchPhase.Began;
            var delta = before is { Phase: not TouchPhase.Ended } pb ? p.Position - pb.Position : Vector2.Zero;
            Touches[_touchCount++] = new Touch { FingerId = p.Id, Position = p.Position, DeltaPosition = delta, Phase = phase };
            if (p.Id == 0 || _touchCount == 1) MousePosition = p.Position;
        }
        // A pointer that vanished without a release ends too.
        for (var i = 0; i < previousCount; i++)
        {
            var prev = previous[i];
            if (prev.Phase == TouchPhase.Ended || Contains(sample, prev.FingerId) || _touchCount >= Touches.Length) continue;
            Touches[_touchCount++] = prev with { Phase = TouchPhase.Ended, DeltaPosition = Vector2.Zero };
        }
        MouseScrollDelta = sample.Wheel;
        InputString = sample.Text.Length == 0 ? "" : sample.Text.ToString();
        Array.Copy(KeyNow, KeyBefore, KeyNow.Length);
        Array.Copy(sample.KeysDown, KeyNow, KeyNow.Length);
    }

    internal static int CopyTouches(Span<Touch> into)
    {
        for (var i = 0; i < _touchCount; i++) into[i] = Touches[i];
        return _touchCount;
    }

    internal static void RaiseBack() => BackButtonPressed?.Invoke();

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
