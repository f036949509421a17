using System.Numerics;
using System.Text;

namespace Engine.Input;

/// <summary>Keys the engine reads. Escape is the phone's back button.</summary>
public enum Key
{
    None, Escape, Enter, Space, Backspace, Tab, Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12, LeftShift, LeftControl, Plus, Minus,
}

/// <summary>One pointer as the device reports it: an id, a screen position (y up) and whether it is down.</summary>
public struct PointerSample
{
    public int Id;
    public Vector2 Position;
    public bool Down;
}

/// <summary>
/// What a device reports each frame: where each pointer is now and, in order, every press and release
/// since the last frame, so that a click shorter than a frame (a touchpad's tap) still counts.
/// </summary>
public sealed class InputSample
{
    public const int MaxPointers = 10;
    public readonly PointerSample[] Pointers = new PointerSample[MaxPointers];
    public int PointerCount;
    /// <summary>
    /// The presses and releases of the frame in the order they happened, each with the pointer's position at that
    /// moment (<see cref="PointerSample.Down"/> tells which); the pointers' states after them are <see cref="Pointers"/>.
    /// A device that only knows states leaves it empty.
    /// </summary>
    public readonly List<PointerSample> PointerChanges = new(8);
    /// <summary>Wheel movement this frame; positive is away from the user (scroll up).</summary>
    public Vector2 Wheel;
    public readonly bool[] KeysDown = new bool[Enum.GetValues<Key>().Length];
    /// <summary>Characters typed this frame, in order (what the keyboard layout produced; no control keys).</summary>
    public readonly StringBuilder Text = new();

    public void Clear()
    {
        PointerCount = 0;
        PointerChanges.Clear();
        Wheel = Vector2.Zero;
        Text.Clear();
    }
}

/// <summary>A source of pointers, wheel, keys and typed text: the window's mouse and keyboard, or a test's script.</summary>
public interface IInputDevice
{
    void Poll(InputSample sample);
}

/// <summary>
/// Input for headless runs: tests place pointers and press keys, and the next frames read them. Every press
/// and release set between two frames reaches the next one in order, as a window's would: a pointer set down
/// and up again before a frame is a click within that frame. The mouse is pointer 0.
/// </summary>
public sealed class HeadlessInputDevice : IInputDevice
{
    private readonly List<PointerSample> _pointers = new();
    private readonly List<PointerSample> _changes = new();
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _tapped = new();
    private readonly StringBuilder _typed = new();
    private Vector2 _wheel;

    /// <summary>Places a pointer; a press or a release (a change of <paramref name="down"/>) is kept for the next frame in order.</summary>
    public void SetPointer(int id, Vector2 screenPosition, bool down)
    {
        var sample = new PointerSample { Id = id, Position = screenPosition, Down = down };
        for (var i = 0; i < _pointers.Count; i++)
            if (_pointers[i].Id == id)
            {
                if (_pointers[i].Down != down) _changes.Add(sample);
                _pointers[i] = sample;
                return;
            }
        if (down) _changes.Add(sample);
        _pointers.Add(sample);
    }

    /// <summary>Removes a pointer (a lifted finger); the mouse stays as long as it is set.</summary>
    public void RemovePointer(int id) => _pointers.RemoveAll(p => p.Id == id);

    public void Scroll(Vector2 delta) => _wheel += delta;

    public void SetKey(Key key, bool down)
    {
        if (down) _held.Add(key);
        else _held.Remove(key);
    }

    /// <summary>Presses a key for one frame.</summary>
    public void TapKey(Key key) => _tapped.Add(key);

    /// <summary>Types <paramref name="text"/>: the next frame reads it as that frame's typed characters.</summary>
    public void TypeText(string text) => _typed.Append(text);

    public void Poll(InputSample sample)
    {
        sample.Clear();
        foreach (var p in _pointers)
        {
            if (sample.PointerCount >= InputSample.MaxPointers) break;
            sample.Pointers[sample.PointerCount++] = p;
        }
        sample.PointerChanges.AddRange(_changes);
        _changes.Clear();
        sample.Wheel = _wheel;
        _wheel = Vector2.Zero;
        Array.Clear(sample.KeysDown);
        foreach (var k in _held) sample.KeysDown[(int)k] = true;
        foreach (var k in _tapped) sample.KeysDown[(int)k] = true;
        _tapped.Clear();
        sample.Text.Append(_typed);
        _typed.Clear();
    }
}
