/*
 * Turns an app event into one JSON object and appends it to a JsonLinesFile that this class
 * creates and disposes. LogAppEvent lets AppEventRules decide first, then writes the name, the sum
 * and the kept parameters, with WriteValue choosing the JSON type of each parameter.
 */
using System.Globalization;
using System.Text.Json;
using Engine.Core;
using Platform.Cloud.Telemetry;

namespace Platform.Store.AppEvents;

/// <summary>
/// The local app-events sink: each event is appended as one JSON line to "app-events.jsonl" in the data
/// folder: {"time", "event", "valueToSum" (when given), "parameters": {name: value}}. Safe to call from any thread.
/// </summary>
public sealed class LocalAppEvents : IAppEventsService, IDisposable
{
    public const string FileName = "app-events.jsonl";

    private readonly JsonLinesFile _file;

    public LocalAppEvents(string? dataFolder = null) => _file = new JsonLinesFile(Path.Combine(dataFolder ?? DataFolder.Path, FileName));

    public string FilePath => _file.Path;

    public void LogAppEvent(string name, float? valueToSum = null, IReadOnlyDictionary<string, object>? parameters = null)
    {
        var kept = AppEventRules.Accept(name, parameters);
        if (kept == null) return;
        _file.Append(w =>
        {
            w.WriteString("event", name);
            // Utf8JsonWriter throws on NaN and infinity, so such a sum is left out and the rest of
            // the event is still written.
            if (valueToSum is { } value && float.IsFinite(value)) w.WriteNumber("valueToSum", value);
            w.WriteStartObject("parameters");
            foreach (var (key, parameter) in kept) WriteValue(w, key, parameter);
            w.WriteEndObject();
        });
    }

    public void Dispose() => _file.Dispose();

    /// <summary>
    /// An int, long, short, byte, decimal or finite floating-point value becomes a JSON number.
    /// Other values fall to the default as invariant-culture text: true gives "True", and a NaN
    /// fails its finite test and gives "NaN".
    /// </summary>
    private static void WriteValue(Utf8JsonWriter w, string key, object value)
    {
        switch (value)
        {
            case int or long or short or byte: w.WriteNumber(key, Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
            case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
            case double d when double.IsFinite(d): w.WriteNumber(key, d); break;
            case decimal m: w.WriteNumber(key, m); break;
            default: w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }
}
