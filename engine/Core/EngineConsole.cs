namespace Engine.Core;

public enum ConsoleLevel { Info, Warning, Error, Debug }

/// <summary>The engine's own console: what the game writes here goes to standard error and to any listener.</summary>
public static class EngineConsole
{
    private static bool _echo = true;

    static EngineConsole() => StaticState.OnReset(() => { LineWritten = null; _echo = true; });

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public static event Action<ConsoleLevel, string>? LineWritten;

    /// <summary>Whether lines are echoed to standard error (tests turn it off).</summary>
    public static bool Echo { get => _echo; set => _echo = value; }

    public static void Log(string message) => Write(ConsoleLevel.Info, message);
    public static void LogWarning(string message) => Write(ConsoleLevel.Warning, message);
    public static void LogError(string message) => Write(ConsoleLevel.Error, message);

    /// <summary>A line about the engine's own bookkeeping (a dropped stale result), of no use to a player.</summary>
    public static void LogDebug(string message) => Write(ConsoleLevel.Debug, message);

    public static void LogException(Exception exception) => Write(ConsoleLevel.Error, exception.ToString());

    private static void Write(ConsoleLevel level, string message)
    {
        if (_echo)
        {
            // A terminal that hung up (SIGHUP) fails every write; the line still reaches the listeners, and the
            // code that logged it (a save on its way out) goes on.
            try { Console.Error.WriteLine(level == ConsoleLevel.Info ? message : $"[{level}] {message}"); }
            catch (IOException) { }
        }
        LineWritten?.Invoke(level, message);
    }
}
