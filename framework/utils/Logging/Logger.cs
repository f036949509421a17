using Engine.Core;

/// <summary>
/// The one entry for log lines, caught exceptions, crash-report keys and the user id. It does no work of
/// its own: every call goes, in registration order, to each registered sink. With no sink registered
/// everything is dropped.
/// </summary>
public static class Logger
{
    private static readonly SinkList<ILogger> Sinks = new();

    static Logger() => StaticState.OnReset(Sinks.Clear);

    /// <summary>Appends a sink; a sink registered twice is called twice. Null is ignored.</summary>
    public static void Register(ILogger? logger) => Sinks.Add(logger);

    /// <summary>Removes the first registration of that very sink.</summary>
    public static void Unregister(ILogger? logger) => Sinks.Remove(logger);

    public static void Log(string? message, LogLevel logLevel)
    {
        foreach (var sink in Sinks) sink.Log(message, logLevel);
    }

    public static void LogException(Exception? exception)
    {
        if (exception == null) return;
        foreach (var sink in Sinks) sink.LogException(exception);
    }

    public static void SetCustomKey(string? key, string value)
    {
        if (string.IsNullOrWhiteSpace(key)) return;
        foreach (var sink in Sinks) sink.SetCustomKey(key, value);
    }

    public static void SetUserId(string userId)
    {
        foreach (var sink in Sinks) sink.SetUserId(userId);
    }
}
