namespace Platform.Store.AppEvents;

/// <summary>
/// The social network's app-events logger: named events with an optional value to sum and text or number
/// parameters, as its mobile SDK takes them. The game logs every completed purchase here as
/// <see cref="AppEventNames.Purchased"/>. Safe to call from any thread.
/// </summary>
public interface IAppEventsService
{
    /// <summary>
    /// Logs one event. A name the network would refuse (empty, over 40 characters, other characters than
    /// letters, digits, '_', '-' and spaces, or starting with '-' or a space) is dropped with a warning, as
    /// are parameters beyond the 25th. Parameter values are strings or numbers.
    /// </summary>
    void LogAppEvent(string name, float? valueToSum = null, IReadOnlyDictionary<string, object>? parameters = null);
}

/// <summary>The network's predefined event names.</summary>
public static class AppEventNames
{
    public const string Purchased = "fb_mobile_purchase";
}

/// <summary>The network's predefined parameter names.</summary>
public static class AppEventParameterNames
{
    public const string Currency = "fb_currency";
    public const string ContentId = "fb_content_id";

    /// <summary>"0" on events the game logs itself (not the SDK's automatic purchase logging).</summary>
    public const string ImplicitlyLogged = "_implicitlyLogged";
}
