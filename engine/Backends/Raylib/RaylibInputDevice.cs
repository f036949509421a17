using System.Numerics;
using Engine.Input;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Backends.Raylib;

/// <summary>
/// The window's mouse (as pointer 0, or touches when the screen has them), wheel, keyboard and typed characters.
/// The mouse's presses and releases come in order, also several in one frame (<see cref="RaylibMouseButtons"/>).
/// Made once the window is open.
/// </summary>
internal sealed class RaylibInputDevice : IInputDevice
{
    private static readonly (Key Key, KeyboardKey Rl)[] Keys = BuildKeys();

    public RaylibInputDevice() => RaylibMouseButtons.Install();

    public void Poll(InputSample sample)
    {
        sample.Clear();
        var height = Rl.GetScreenHeight();
        var touches = Rl.GetTouchPointCount();
        if (touches > 1)
        {
            RaylibMouseButtons.Discard();
            for (var i = 0; i < touches && i < InputSample.MaxPointers; i++)
            {
                var p = Rl.GetTouchPosition(i);
                sample.Pointers[sample.PointerCount++] = new PointerSample { Id = Rl.GetTouchPointId(i), Position = new Vector2(p.X, height - p.Y), Down = true };
            }
        }
        else
        {
            var m = Rl.GetMousePosition();
            RaylibMouseButtons.Drain(sample, height);
            sample.Pointers[sample.PointerCount++] = new PointerSample { Id = 0, Position = new Vector2(m.X, height - m.Y), Down = Rl.IsMouseButtonDown(MouseButton.Left) };
        }
        sample.Wheel = Rl.GetMouseWheelMoveV();
        Array.Clear(sample.KeysDown);
        foreach (var (key, rl) in Keys) sample.KeysDown[(int)key] = Rl.IsKeyDown(rl);
        // The window's queue of typed characters (code points), emptied each frame.
        for (var c = Rl.GetCharPressed(); c != 0; c = Rl.GetCharPressed())
            if (System.Text.Rune.TryCreate(c, out var rune)) sample.Text.Append(rune.ToString());
    }

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.LeftControl, KeyboardKey.LeftControl),
            (Key.Plus, KeyboardKey.Equal), (Key.Minus, KeyboardKey.Minus),
        };
        for (var i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
