namespace Game.Tests.Support;

/// <summary>Records every analytics event and user property sent through the fan-out.</summary>
public sealed class RecordingAnalytics : IAnalyticsReporter
{
    public List<(string Name, AnalyticsParameter[] Parameters)> Events { get; } = new();

    public Dictionary<string, string?> UserProperties { get; } = new();

    public static RecordingAnalytics Register()
    {
        var sink = new RecordingAnalytics();
        AnalyticsReporter.Register(sink);
        return sink;
    }

    public void LogEvent(string eventName, AnalyticsParameter[]? parameters) => Events.Add((eventName, parameters ?? Array.Empty<AnalyticsParameter>()));

    public void SetUserProperty(string userProperty, string? value) => UserProperties[userProperty] = value;
}

/// <summary>Records every log line sent through the logger fan-out, also from worker threads (saves, the cloud).</summary>
public sealed class RecordingLogger : ILogger
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();
    private readonly List<Exception> _exceptions = new();

    /// <summary>The lines so far (a copy).</summary>
    public List<(LogLevel Level, string Message)> Lines
    {
        get { lock (_lines) return _lines.ToList(); }
    }

    /// <summary>The exceptions so far (a copy).</summary>
    public List<Exception> Exceptions
    {
        get { lock (_exceptions) return _exceptions.ToList(); }
    }

    public static RecordingLogger Register()
    {
        var sink = new RecordingLogger();
        Logger.Register(sink);
        return sink;
    }

    public void Log(string? message, LogLevel logLevel)
    {
        lock (_lines) _lines.Add((logLevel, message ?? ""));
    }

    public void LogException(Exception exception)
    {
        lock (_exceptions) _exceptions.Add(exception);
    }

    public void SetCustomKey(string key, string value)
    {
    }

    public void SetUserId(string userId)
    {
    }
}
