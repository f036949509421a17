using System.Globalization;
using System.Security.Cryptography;
using Engine.Core;

namespace Platform.Cloud.Telemetry;

/// <summary>
/// The analytics service: events with typed parameters and user properties, appended to "analytics.jsonl" in the
/// data folder. Each line carries the session it belongs to; a session ends after <see cref="SessionTimeout"/>
/// without activity, and a new one begins with a "session_start" event. Safe to call from any thread.
/// </summary>
public sealed class AnalyticsService : IDisposable
{
    public const string FileName = "analytics.jsonl";

    /// <summary>The service's predefined name of the parameter holding the start date of a period.</summary>
    public const string StartDateParameter = "start_date";

    /// <summary>The service's predefined names of a level, a value and a virtual currency's name.</summary>
    public const string LevelParameter = "level";

    public const string ValueParameter = "value";

    public const string VirtualCurrencyNameParameter = "virtual_currency_name";

    public const string SessionStartEvent = "session_start";

    private readonly object _gate = new();
    private readonly JsonLinesFile _file;
    private bool _collectionEnabled = true;
    private TimeSpan _sessionTimeout = TimeSpan.FromMinutes(30);
    private string? _session;
    private DateTimeOffset _lastActivity;

    internal AnalyticsService(string dataFolder) => _file = new JsonLinesFile(Path.Combine(dataFolder, FileName));

    public string FilePath => _file.Path;

    public bool CollectionEnabled
    {
        get { lock (_gate) return _collectionEnabled; }
    }

    public TimeSpan SessionTimeout
    {
        get { lock (_gate) return _sessionTimeout; }
    }

    /// <summary>While off, events and user properties are dropped.</summary>
    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        lock (_gate) _collectionEnabled = enabled;
    }

    public void SetSessionTimeoutDuration(TimeSpan timeout)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(timeout, TimeSpan.Zero);
        lock (_gate) _sessionTimeout = timeout;
    }

    public void LogEvent(string name, params AnalyticsEventParameter[] parameters) => LogEvent(name, (IReadOnlyList<AnalyticsEventParameter>)parameters);

    /// <summary>Writes the event with its parameters in the given order.</summary>
    public void LogEvent(string name, IReadOnlyList<AnalyticsEventParameter> parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(parameters);
        lock (_gate)
        {
            if (!_collectionEnabled) return;
            var session = CurrentSession();
            _file.Append(w =>
            {
                w.WriteString("session", session);
                w.WriteString("event", name);
                w.WriteStartArray("parameters");
                foreach (var parameter in parameters)
                {
                    w.WriteStartObject();
                    w.WriteString("name", parameter.Name);
                    switch (parameter.Kind)
                    {
                        case AnalyticsParameterKind.Text: w.WriteString("text", parameter.TextValue); break;
                        case AnalyticsParameterKind.Integer: w.WriteNumber("integer", parameter.IntegerValue); break;
                        case AnalyticsParameterKind.Number when double.IsFinite(parameter.NumberValue): w.WriteNumber("number", parameter.NumberValue); break;
                        default: w.WriteString("number", parameter.NumberValue.ToString(CultureInfo.InvariantCulture)); break;
                    }
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            });
        }
    }

    /// <summary>Sets a user property; a null value clears it.</summary>
    public void SetUserProperty(string name, string? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (_gate)
        {
            if (!_collectionEnabled) return;
            var session = CurrentSession();
            _file.Append(w =>
            {
                w.WriteString("session", session);
                w.WriteString("userProperty", name);
                w.WriteString("value", value);
            });
        }
    }

    public void Dispose() => _file.Dispose();

    /// <summary>The running session, starting a new one (and writing its start event) after the time-out.</summary>
    private string CurrentSession()
    {
        var now = Clock.UtcNowOffset;
        if (_session == null || now - _lastActivity > _sessionTimeout)
        {
            var session = Convert.ToHexString(RandomNumberGenerator.GetBytes(8)).ToLowerInvariant();
            _session = session;
            _file.Append(w =>
            {
                w.WriteString("session", session);
                w.WriteString("event", SessionStartEvent);
                w.WriteStartArray("parameters");
                w.WriteEndArray();
            });
        }
        _lastActivity = now;
        return _session;
    }
}
