using System.Reflection;
using System.Runtime.InteropServices;

namespace Engine.Core;

/// <summary>
/// Facts about the running application and its pause, focus and quit events. On the desktop, minimising
/// the window pauses, losing focus reports focus lost, and closing it quits after the quit handlers ran.
/// </summary>
public static class Application
{
    private static bool _isPaused;
    private static bool _isFocused = true;
    private static volatile bool _quitRequested;
    private static int _targetFrameRate = -1;

    static Application() => StaticState.OnReset(() =>
    {
        Paused = null;
        FocusChanged = null;
        Quitting = null;
        _isPaused = false;
        _isFocused = true;
        _quitRequested = false;
        _targetFrameRate = -1;
        TargetFrameRateChanged = null;
        ProductName = "Brewnix";
    });

    public static string ProductName { get; set; } = "Brewnix";

    public static string Version { get; } = ReadVersion();

    public static string Platform => RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? "Windows"
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "macOS" : "Linux";

    public static string DeviceModel => $"Desktop {RuntimeInformation.OSArchitecture}";

    public static string OperatingSystem => RuntimeInformation.OSDescription;

    public static string PersistentDataPath => DataFolder.Path;

    public static bool IsPaused => _isPaused;

    public static bool IsFocused => _isFocused;

    public static bool IsQuitRequested => _quitRequested;

    /// <summary>
    /// The frames per second the window aims at; -1 (the default) leaves the window's own rate. A change
    /// reaches the running window at once.
    /// </summary>
    public static int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            if (_targetFrameRate == value) return;
            _targetFrameRate = value;
            TargetFrameRateChanged?.Invoke(value);
        }
    }

    /// <summary>Raised with the new rate when <see cref="TargetFrameRate"/> changes; the window host listens.</summary>
    internal static event Action<int>? TargetFrameRateChanged;

    /// <summary>Raised with true when the application pauses and false when it resumes.</summary>
    public static event Action<bool>? Paused;

    /// <summary>Raised with false when focus is lost and true when it returns.</summary>
    public static event Action<bool>? FocusChanged;

    /// <summary>Raised once before the application closes; handlers run to completion first.</summary>
    public static event Action? Quitting;

    /// <summary>Asks the host to close after this frame.</summary>
    public static void Quit() => _quitRequested = true;

    public static void SetPaused(bool paused)
    {
        if (_isPaused == paused) return;
        _isPaused = paused;
        Raise(Paused, paused);
    }

    public static void SetFocused(bool focused)
    {
        if (_isFocused == focused) return;
        _isFocused = focused;
        Raise(FocusChanged, focused);
    }

    /// <summary>Runs the quit handlers; called by the host once, before it closes.</summary>
    public static void RaiseQuitting()
    {
        var handlers = Quitting;
        Quitting = null;
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action)h)(); }
            catch (Exception e) { EngineConsole.LogException(e); }
        }
    }

    private static void Raise(Action<bool>? handlers, bool value)
    {
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<bool>)h)(value); }
            catch (Exception e) { EngineConsole.LogException(e); }
        }
    }

    private static string ReadVersion()
    {
        var asm = Assembly.GetEntryAssembly() ?? typeof(Application).Assembly;
        var info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(info)) return asm.GetName().Version?.ToString(3) ?? "1.0.0";
        var plus = info.IndexOf('+');
        return plus > 0 ? info[..plus] : info;
    }
}
