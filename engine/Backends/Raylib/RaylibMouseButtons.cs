using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Input;
using Rl = Raylib_cs.Raylib;

namespace Engine.Backends.Raylib;

/// <summary>
/// Every press and release of the left mouse button, in order. The window library only keeps the button's
/// state at the end of each frame, so a click shorter than a frame (a touchpad's tap-to-click sends the press
/// and the release together) would never be seen. This listens to the window system's button events in front
/// of the window library's own listener, which still runs for each of them. The listener is found in the
/// library's symbol table; where it cannot be (another system, a stripped library) clicks are read from the
/// button's state as before, and a line says so.
/// </summary>
internal static unsafe class RaylibMouseButtons
{
    private const int LeftButton = 0;
    private const int Release = 0;
    private const int Press = 1;
    private const int MaxPending = 64;

    private const string SetCallback = "glfwSetMouseButtonCallback";
    private static readonly string[] Anchors = ["GetWindowHandle", "PollInputEvents"];

    private static readonly List<(bool Down, Vector2 Position)> Pending = new(MaxPending);
    private static delegate* unmanaged<nint, int, int, int, void> _windowListener;
    private static bool _installed;

    /// <summary>Starts listening on the open window; false (and a line in the log) when the listener cannot be set.</summary>
    public static bool Install()
    {
        if (_installed) return true;
        var setter = FindSetter(out var why);
        if (setter == 0)
        {
            EngineConsole.Log("RaylibMouseButtons: clicks shorter than a frame are not seen (" + why + ").");
            return false;
        }
        var window = (nint)Rl.GetWindowHandle();
        if (window == 0)
        {
            EngineConsole.Log("RaylibMouseButtons: clicks shorter than a frame are not seen (no window).");
            return false;
        }
        var set = (delegate* unmanaged<nint, nint, nint>)setter;
        _windowListener = (delegate* unmanaged<nint, int, int, int, void>)set(window, (nint)(delegate* unmanaged<nint, int, int, int, void>)&OnButton);
        _installed = true;
        return true;
    }

    /// <summary>Moves the presses and releases since the last call into the sample (screen height for y up).</summary>
    public static void Drain(InputSample sample, int screenHeight)
    {
        foreach (var (down, position) in Pending)
            sample.PointerChanges.Add(new PointerSample { Id = 0, Position = new Vector2(position.X, screenHeight - position.Y), Down = down });
        Pending.Clear();
    }

    /// <summary>Forgets what came in (the pointer is read from touches instead).</summary>
    public static void Discard() => Pending.Clear();

    /// <summary>
    /// The address of the window library's setter of the button listener inside the loaded library, or 0 with the
    /// reason. The library's load address is taken from two of its exported functions, which must agree.
    /// </summary>
    internal static nint FindSetter(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux())
        {
            why = "only on Linux";
            return 0;
        }
        if (!NativeLibrary.TryLoad("raylib", typeof(Rl).Assembly, null, out var library))
        {
            why = "library not found";
            return 0;
        }
        var exports = Anchors.Select(name => NativeLibrary.TryGetExport(library, name, out var address) ? address : 0).ToArray();
        var path = exports[0] == 0 ? null : MappedFile(exports[0]);
        if (path == null)
        {
            why = "library file not found";
            return 0;
        }
        var symbols = ElfSymbols.FindFunctions(path, [SetCallback, .. Anchors]);
        if (!symbols.TryGetValue(SetCallback, out var setter) || Anchors.Any(a => !symbols.ContainsKey(a)))
        {
            why = "no symbol table";
            return 0;
        }
        var load = exports[0] - (nint)symbols[Anchors[0]];
        for (var i = 1; i < Anchors.Length; i++)
            if (exports[i] - (nint)symbols[Anchors[i]] != load)
            {
                why = "symbol table does not match the loaded library";
                return 0;
            }
        return load + (nint)setter;
    }

    // The file mapped at an address of this process (/proc/self/maps: "start-end perms offset dev inode path").
    private static string? MappedFile(nint address)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                var dash = line.IndexOf('-');
                var space = line.IndexOf(' ');
                if (dash < 0 || space < dash) continue;
                var start = ulong.Parse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber);
                var end = ulong.Parse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber);
                if ((ulong)address < start || (ulong)address >= end) continue;
                var slash = line.IndexOf('/');
                return slash < 0 ? null : line[slash..];
            }
        }
        catch (Exception e) when (e is IOException or FormatException or OverflowException or UnauthorizedAccessException)
        {
        }
        return null;
    }

    // Runs inside the window library's event poll, on the main thread: the window library's own listener first, so
    // its state is current, then the event is kept with the cursor's position at that moment.
    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (_windowListener != null) _windowListener(window, button, action, mods);
        if (button != LeftButton || action is not (Press or Release) || Pending.Count >= MaxPending) return;
        try
        {
            Pending.Add((action == Press, Rl.GetMousePosition()));
        }
        catch (Exception e)
        {
            // No exception may leave a native callback.
            EngineConsole.LogException(e);
        }
    }
}
