using Platform.Cloud;

/// <summary>
/// The log sink of the running game: hands every line (whatever its level, unmarked), caught exception,
/// custom key and the user id to the crash-report service. Silent while the cloud is unavailable. Called
/// from the main thread and from the background save's worker thread; the service takes both.
/// </summary>
public sealed class CrashlyticsLogger : ILogger
{
    public void Log(string? message, LogLevel logLevel)
    {
        if (!FirebaseResolver.IsFirebaseAvailable) return;
        CloudApp.DefaultInstance.CrashReports.Log(message ?? "");
    }

    public void LogException(Exception exception)
    {
        if (!FirebaseResolver.IsFirebaseAvailable) return;
        CloudApp.DefaultInstance.CrashReports.LogException(exception);
    }

    public void SetCustomKey(string key, string value)
    {
        if (!FirebaseResolver.IsFirebaseAvailable) return;
        CloudApp.DefaultInstance.CrashReports.SetCustomKey(key, value);
    }

    public void SetUserId(string userId)
    {
        if (!FirebaseResolver.IsFirebaseAvailable) return;
        CloudApp.DefaultInstance.CrashReports.SetUserId(userId ?? "");
    }
}
