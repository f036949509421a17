/// <summary>A log sink: receives every line, caught exception, crash-report key and user id.</summary>
public interface ILogger
{
    void Log(string? message, LogLevel logLevel);

    void LogException(Exception exception);

    void SetCustomKey(string key, string value);

    /// <summary>The user id attached to later crash reports; empty clears it.</summary>
    void SetUserId(string userId);
}
