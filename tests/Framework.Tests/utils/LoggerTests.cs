/*
 * Checks the static Logger and AnalyticsReporter, which pass each call on to registered sinks, and
 * the console sinks that turn calls into lines. CallSink writes every call it receives into a list
 * shared between sinks, so one comparison proves both content and order. The constructor takes the
 * base class's log out of the sinks and collects console lines, so a test sees only the sinks it
 * registers itself.
 */
using Engine.Core;
using Framework.Tests.Support;
using Quorvanta.Utils.Runtime;

namespace Framework.Tests.Utils;

public sealed class LoggerTests : FrameworkTest
{
    /// <summary>
    /// Implements both sink interfaces, so one class serves the logger and the analytics tests.
    /// </summary>
    private sealed class CallSink : ILogger, IAnalyticsReporter
    {
        private readonly List<string> _calls;
        private readonly string _name;

        public CallSink(string name, List<string> calls)
        {
            _name = name;
            _calls = calls;
        }

        public bool Throw { get; init; }

        /// <summary>
        /// Keeps the reference as received, so a test can tell the same array from an equal copy.
        /// </summary>
        public AnalyticsParameter[]? LastParameters { get; private set; }

        public void Log(string? message, LogLevel logLevel) => Record($"log {logLevel} {message}");

        public void LogException(Exception exception) => Record("exception " + exception.Message);

        public void SetCustomKey(string key, string value) => Record($"key {key}={value}");

        public void SetUserId(string userId) => Record($"user '{userId}'");

        public void LogEvent(string eventName, AnalyticsParameter[]? parameters)
        {
            LastParameters = parameters;
            Record("event " + eventName);
        }

        public void SetUserProperty(string userProperty, string? value) => Record($"property {userProperty}={value ?? "null"}");

        private void Record(string call)
        {
            // The call is noted before the throw, so a failing sink still shows up in the list.
            _calls.Add(_name + ": " + call);
            if (Throw) throw new InvalidOperationException("sink failed");
        }
    }

    /// <summary>
    /// Shared by the sinks of a test; the name in front of each entry tells them apart.
    /// </summary>
    private readonly List<string> _calls = new();
    private readonly List<(ConsoleLevel Level, string Line)> _console = new();

    public LoggerTests()
    {
        // Without this the inherited log would be a sink too, and the test without sinks would not
        // be testing that.
        Logger.Unregister(Log);
        EngineConsole.LineWritten += (level, line) => _console.Add((level, line));
    }

    [Fact]
    public void With_no_sinks_every_call_is_dropped_without_error()
    {
        Logger.Log("x", LogLevel.Error);
        Logger.LogException(new InvalidOperationException());
        Logger.SetCustomKey("k", "v");
        Logger.SetUserId("u");
        AnalyticsReporter.LogEvent("e", null);
        AnalyticsReporter.SetUserProperty("p", "v");
        // With no sink registered there is no fallback to the console either.
        Assert.Empty(_console);
    }

    [Fact]
    public void Calls_reach_every_sink_in_registration_order_and_ignored_arguments_reach_none()
    {
        var a = new CallSink("a", _calls);
        var b = new CallSink("b", _calls);
        Logger.Register(a);
        // A null sink is ignored, while registering a second time adds a second entry, so "a" is
        // called before and after "b".
        Logger.Register(null);
        Logger.Register(b);
        Logger.Register(a);

        // A null message is still passed on and prints as nothing, whereas a null exception and a
        // blank key are dropped. The empty user id below is passed on too.
        Logger.Log(null, LogLevel.Debug);
        Logger.LogException(null);
        Logger.SetCustomKey("  ", "ignored");
        Logger.SetCustomKey("level", "7");
        Logger.SetUserId("");

        Assert.Equal(
            new[]
            {
                "a: log Debug ", "b: log Debug ", "a: log Debug ",
                "a: key level=7", "b: key level=7", "a: key level=7",
                "a: user ''", "b: user ''", "a: user ''",
            },
            _calls);

        _calls.Clear();
        // Removes only the first entry of "a"; the later one stays behind "b", which gives the
        // order b, a. Unregistering a sink that was never added does nothing.
        Logger.Unregister(a);
        Logger.Unregister(new CallSink("stranger", _calls));
        Logger.Log("once", LogLevel.Info);
        Assert.Equal(new[] { "b: log Info once", "a: log Info once" }, _calls);
    }

    [Fact]
    public void Analytics_pass_the_same_array_and_skip_blank_names()
    {
        var a = new CallSink("a", _calls);
        AnalyticsReporter.Register(a);
        var parameters = new[] { new AnalyticsParameter("count", 3), new AnalyticsParameter("ratio", 0.5), new AnalyticsParameter("name", "x") };

        // Blank event and property names stop before the sinks, so neither call appears in the
        // expected list.
        AnalyticsReporter.LogEvent("   ", parameters);
        AnalyticsReporter.SetUserProperty("", "v");
        AnalyticsReporter.LogEvent("Start", parameters);
        Assert.Same(parameters, a.LastParameters);
        AnalyticsReporter.LogEvent("NoParameters", null);
        // Null parameters arrive as null and are not replaced by an empty array.
        Assert.Null(a.LastParameters);
        AnalyticsReporter.SetUserProperty("PlayerLevel", null);

        Assert.Equal(new[] { "a: event Start", "a: event NoParameters", "a: property PlayerLevel=null" }, _calls);
        // The values keep their kind: the int 3 is read back as a long, 0.5 as a double and "x" as
        // a string.
        Assert.True(parameters[0].Value.TryGetLong(out long count) && count == 3);
        Assert.True(parameters[1].Value.TryGetDouble(out double ratio) && ratio == 0.5);
        Assert.True(parameters[2].Value.TryGetString(out string? name) && name == "x");
    }

    [Fact]
    public void A_throwing_sink_stops_the_fan_out_and_reaches_the_caller()
    {
        Logger.Register(new CallSink("a", _calls));
        Logger.Register(new CallSink("b", _calls) { Throw = true });
        Logger.Register(new CallSink("c", _calls));

        // The fan-out does not catch: "b" throws after recording, the exception reaches the caller
        // and "c" is never called.
        Assert.Throws<InvalidOperationException>(() => Logger.Log("boom", LogLevel.Warning));
        Assert.Equal(new[] { "a: log Warning boom", "b: log Warning boom" }, _calls);
    }

    /// <summary>
    /// Debug has no console severity of its own and is written as Info. An undefined level such as
    /// 7 also goes to Info, with its number as the name. In the editor the prefix becomes a
    /// coloured tag in brackets.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Debug, false, ConsoleLevel.Info, "Debug hello")]
    [InlineData(LogLevel.Info, false, ConsoleLevel.Info, "Info hello")]
    [InlineData(LogLevel.Warning, false, ConsoleLevel.Warning, "Warning hello")]
    [InlineData(LogLevel.Error, false, ConsoleLevel.Error, "Error hello")]
    [InlineData((LogLevel)7, false, ConsoleLevel.Info, "7 hello")]
    [InlineData(LogLevel.Debug, true, ConsoleLevel.Info, "<color=cyan>[Debug]</color> hello")]
    [InlineData(LogLevel.Warning, true, ConsoleLevel.Warning, "<color=yellow>[Warning]</color> hello")]
    [InlineData(LogLevel.Error, true, ConsoleLevel.Error, "<color=red>[Error]</color> hello")]
    [InlineData((LogLevel)7, true, ConsoleLevel.Info, "<color=white>[7]</color> hello")]
    public void Console_logger_writes_the_level_prefix_at_the_matching_severity(LogLevel level, bool inEditor, ConsoleLevel expectedLevel, string expectedLine)
    {
        new EngineConsoleLogger(inEditor).Log("hello", level);
        Assert.Equal(new[] { (expectedLevel, expectedLine) }, _console);
    }

    [Fact]
    public void A_console_logger_with_a_minimum_level_writes_only_the_lines_at_or_above_it_and_every_exception()
    {
        var logger = new EngineConsoleLogger(minimumLevel: LogLevel.Warning);
        foreach (var level in new[] { LogLevel.Debug, LogLevel.Info, LogLevel.Warning, LogLevel.Error })
            logger.Log(level.ToString(), level);
        // Never thrown, so its stack trace is null and the expected line ends right after the line
        // break.
        var exception = new InvalidOperationException("bad");
        logger.LogException(exception);

        // Each level's own name is the message, hence "Warning Warning". The exception is written
        // as an Error line.
        Assert.Equal(new[] { (ConsoleLevel.Warning, "Warning Warning"), (ConsoleLevel.Error, "Error Error"), (ConsoleLevel.Error, "Error bad\n") }, _console);
    }

    [Fact]
    public void Console_sinks_write_keys_ids_exceptions_events_and_properties()
    {
        var logger = new EngineConsoleLogger();
        logger.SetCustomKey("level", "7");
        logger.SetUserId("u1");
        // Thrown and caught for real, because .NET fills in the stack trace only on a throw and
        // the expected line contains it.
        Exception caught;
        try
        {
            throw new InvalidOperationException("bad");
        }
        catch (InvalidOperationException e)
        {
            caught = e;
        }
        logger.LogException(caught);
        // The parameter does not appear in the expected line; this sink prints only the event
        // name.
        new EngineConsoleAnalytics().LogEvent("SceneLoad", new[] { new AnalyticsParameter("k", 1) });
        new EngineConsoleAnalytics(inEditor: true).SetUserProperty("VipLevel", "2");

        Assert.Equal(
            new[]
            {
                (ConsoleLevel.Info, "Info Custom key set:\n\tlevel: 7"),
                (ConsoleLevel.Info, "Info User ID set:\n\tu1"),
                (ConsoleLevel.Error, "Error bad\n" + caught.StackTrace),
                (ConsoleLevel.Info, "[Analytics] Logged event SceneLoad."),
                (ConsoleLevel.Info, "<color=blue>[Analytics]</color> Set user property VipLevel to 2"),
            },
            _console);
    }
}
