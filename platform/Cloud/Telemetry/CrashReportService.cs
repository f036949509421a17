namespace Platform.Cloud.Telemetry;

/// <summary>
/// The crash-report service: log lines, exceptions, custom keys and the user id, appended to
/// "crashreports.jsonl" in the data folder. Safe to call from any thread (the background save logs from its worker).
/// </summary>
public sealed class CrashReportService : IDisposable
{
    public const string FileName = "crashreports.jsonl";

    private readonly JsonLinesFile _file;

    internal CrashReportService(string dataFolder) => _file = new JsonLinesFile(Path.Combine(dataFolder, FileName));

    public string FilePath => _file.Path;

    public void Log(string message) => _file.Append(w => w.WriteString("log", message ?? ""));

    public void LogException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        _file.Append(w =>
        {
            w.WriteStartObject("exception");
            w.WriteString("type", exception.GetType().FullName);
            w.WriteString("message", exception.Message);
            w.WriteString("text", exception.ToString());
            w.WriteEndObject();
        });
    }

    public void SetCustomKey(string key, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        _file.Append(w =>
        {
            w.WriteString("customKey", key);
            w.WriteString("value", value ?? "");
        });
    }

    public void SetUserId(string userId) => _file.Append(w => w.WriteString("userId", userId ?? ""));

    public void Dispose() => _file.Dispose();
}
