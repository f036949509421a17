using Engine.Core;

namespace Quorvanta.Utils.Runtime;

/// <summary>An analytics sink that writes events and user properties to the engine console. Not registered by default.</summary>
public sealed class EngineConsoleAnalytics : IAnalyticsReporter
{
    private readonly bool _inEditor;

    public EngineConsoleAnalytics(bool inEditor = false) => _inEditor = inEditor;

    public void LogEvent(string eventName, AnalyticsParameter[]? parameters) =>
        EngineConsole.Log(Prefix + "Logged event " + eventName + ".");

    public void SetUserProperty(string userProperty, string? value) =>
        EngineConsole.Log(Prefix + "Set user property " + userProperty + " to " + value);

    private string Prefix => _inEditor ? "<color=blue>[Analytics]</color> " : "[Analytics] ";
}
