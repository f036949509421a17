/*
 * Collects log lines and exceptions in two lists behind one lock, and hands readers a copy, so a
 * test can enumerate while other threads still log. Custom keys and user ids become Info lines
 * through Log, so they land in the same list as ordinary messages.
 */
namespace Framework.Tests.Support;

/// <summary>A log sink that keeps everything it is given; safe to call from socket threads.</summary>
public sealed class RecordingLogger : ILogger
{
    private readonly object _gate = new();
    private readonly List<(LogLevel Level, string? Message)> _lines = new();
    private readonly List<Exception> _exceptions = new();

    public IReadOnlyList<(LogLevel Level, string? Message)> Lines
    {
        get
        {
            lock (_gate) return _lines.ToList();
        }
    }

    public IReadOnlyList<Exception> Exceptions
    {
        get
        {
            lock (_gate) return _exceptions.ToList();
        }
    }

    /// <summary>
    /// Filters the copy taken at the moment of the call; lines logged afterwards do not appear in
    /// the result.
    /// </summary>
    public IEnumerable<string?> At(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Message);

    public void Log(string? message, LogLevel logLevel)
    {
        lock (_gate) _lines.Add((logLevel, message));
    }

    public void LogException(Exception exception)
    {
        lock (_gate) _exceptions.Add(exception);
    }

    public void SetCustomKey(string key, string value) => Log("key " + key + "=" + value, LogLevel.Info);

    public void SetUserId(string userId) => Log("user " + userId, LogLevel.Info);
}
