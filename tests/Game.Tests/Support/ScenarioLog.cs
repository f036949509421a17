using System.Text;
using Xunit.Sdk;

namespace Game.Tests.Support;

/// <summary>
/// The log of one run of a scenario (one game, from its start to its end). Every line and crash report of the run
/// is recorded; a failure inside the run comes out with what was logged attached, and an Error line or a crash
/// report that the scenario does not name as expected fails the run.
/// </summary>
public static class ScenarioLog
{
    /// <summary>How many of the last lines a failure shows (Info and above; errors and reports always).</summary>
    public const int ShownLines = 300;

    /// <summary>How many lines of each crash report (its message and the top of its stack) a failure shows.</summary>
    public const int ReportLines = 12;

    /// <summary>
    /// Registers a recording sink (after the game was made: a new game resets the sinks), runs <paramref name="play"/>
    /// with it, and fails on an Error line or crash report that contains none of <paramref name="expectedErrors"/>.
    /// </summary>
    public static void Run(Action<RecordingLogger> play, params string[] expectedErrors)
    {
        ArgumentNullException.ThrowIfNull(play);
        var log = RecordingLogger.Register();
        Run(log, () => play(log), expectedErrors);
    }

    /// <summary>Like <see cref="Run(Action{RecordingLogger}, string[])"/>, with the sink a fixture registered as it made the game.</summary>
    public static void Run(RecordingLogger log, Action play, params string[] expectedErrors)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(play);
        try
        {
            play();
        }
        catch (Exception e) when (e is not ScenarioFailure)
        {
            throw new ScenarioFailure(e.Message, log, e);
        }
        var unexpected = Errors(log).Where(error => !expectedErrors.Any(error.Contains)).ToList();
        if (unexpected.Count > 0)
            throw new ScenarioFailure("Errors were logged during the scenario:\n  " + string.Join("\n  ", unexpected), log, null);
    }

    private static IEnumerable<string> Errors(RecordingLogger log) =>
        log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message)
            .Concat(log.Exceptions.Select(e => "(report) " + e.GetType().Name + ": " + e.Message));

    /// <summary>A scenario's failure, with the lines it logged.</summary>
    public sealed class ScenarioFailure(string message, RecordingLogger log, Exception? inner) : XunitException(Describe(message, log), inner)
    {
        private static string Describe(string message, RecordingLogger log)
        {
            var text = new StringBuilder(message).Append("\n\nLogged during the scenario");
            var lines = log.Lines.Where(l => l.Level >= LogLevel.Info).ToList();
            if (lines.Count > ShownLines) text.Append(" (the last ").Append(ShownLines).Append(" of ").Append(lines.Count).Append(" lines)");
            text.Append(":\n");
            foreach (var (level, line) in lines.Skip(Math.Max(0, lines.Count - ShownLines))) text.Append('[').Append(level).Append("] ").Append(line).Append('\n');
            foreach (var report in log.Exceptions)
                text.Append("[Report] ").AppendJoin("\n    ", report.ToString().Split('\n').Take(ReportLines)).Append('\n');
            return text.ToString();
        }
    }
}
