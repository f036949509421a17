using Engine.Core;

namespace Quorvanta.Utils.Runtime;

/// <summary>
/// A log sink that writes one engine-console line per call. Nothing registers it by default; it is there
/// for local debugging. In the editor form the level prefix carries colour markup.
/// </summary>
public sealed class EngineConsoleLogger : ILogger
{
    private readonly bool _inEditor;
    private readonly LogLevel _minimumLevel;

    /// <param name="minimumLevel">Lines below this level are not written (exceptions always are).</param>
    public EngineConsoleLogger(bool inEditor = false, LogLevel minimumLevel = LogLevel.Debug)
    {
        _inEditor = inEditor;
        _minimumLevel = minimumLevel;
    }

    public void Log(string? message, LogLevel logLevel)
    {
        if (logLevel < _minimumLevel) return;
        Write(Prefix(logLevel) + " " + message, logLevel);
    }

    public void LogException(Exception exception) =>
        Write(Prefix(LogLevel.Error) + " " + exception.Message + "\n" + exception.StackTrace, LogLevel.Error);

    public void SetCustomKey(string key, string value) => Log("Custom key set:\n\t" + key + ": " + value, LogLevel.Info);

    public void SetUserId(string userId) => Log("User ID set:\n\t" + userId, LogLevel.Info);

    private string Prefix(LogLevel level)
    {
        string name = level.ToString();
        if (!_inEditor) return name;
        string colour = level switch
        {
            LogLevel.Debug => "cyan",
            LogLevel.Info => "green",
            LogLevel.Warning => "yellow",
            LogLevel.Error => "red",
            _ => "white",
        };
        return "<color=" + colour + ">[" + name + "]</color>";
    }

    private static void Write(string line, LogLevel level)
    {
        switch (level)
        {
            case LogLevel.Error:
                EngineConsole.LogError(line);
                break;
            case LogLevel.Warning:
                EngineConsole.LogWarning(line);
                break;
            default:
                EngineConsole.Log(line);
                break;
        }
    }
}
