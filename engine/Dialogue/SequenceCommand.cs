using System.Globalization;
using System.Text.RegularExpressions;
using Engine.Core;

namespace Engine.Dialogue;

/// <summary>The commands a sequence may use; nothing else runs.</summary>
public enum SequenceCommandKind { None, Delay, WaitForMessage, Audio, AudioWait, Continue }

/// <summary>
/// One parsed command of a sequence: what it does, its arguments, when it starts (at once, after some
/// seconds, or when a message arrives) and the message it sends when it ends.
/// </summary>
public sealed record SequenceCommand(
    SequenceCommandKind Kind,
    IReadOnlyList<string> Arguments,
    string StartTime,
    string? StartMessage,
    string? EndMessage)
{
    /// <summary>The argument at <paramref name="index"/>, or "".</summary>
    public string Argument(int index) => index < Arguments.Count ? Arguments[index] : "";
}

/// <summary>
/// Reads sequence text: commands separated by ";" or new lines, each <c>Name(arguments)</c>, optionally
/// followed by <c>@seconds</c> or <c>@Message(name)</c> (when it starts) and <c>-&gt;Message(name)</c>
/// (what it sends when it ends). Command names are matched against the closed list of
/// <see cref="SequenceCommandKind"/>; unknown names and unreadable parts are skipped with a Warning.
/// </summary>
public static partial class SequenceParser
{
    [GeneratedRegex(@"^(?<name>[A-Za-z]\w*)\s*\((?<args>[^()]*)\)\s*(?:@\s*(?:Message\s*\(\s*(?<startMessage>[^()]*?)\s*\)|(?<startTime>[^\s()\-]+)))?\s*(?:->\s*Message\s*\(\s*(?<endMessage>[^()]*?)\s*\))?$")]
    private static partial Regex CommandPattern();

    public static List<SequenceCommand> Parse(string? sequence)
    {
        var commands = new List<SequenceCommand>();
        if (string.IsNullOrWhiteSpace(sequence)) return commands;
        foreach (var raw in sequence.Split([';', '\n', '\r'], StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var match = CommandPattern().Match(raw);
            if (!match.Success)
            {
                EngineConsole.LogWarning($"Sequence: cannot read \"{raw}\" in \"{sequence}\"; skipped.");
                continue;
            }
            var name = match.Groups["name"].Value;
            if (!Enum.TryParse<SequenceCommandKind>(name, ignoreCase: false, out var kind) || !Enum.IsDefined(kind))
            {
                EngineConsole.LogWarning($"Sequence: unknown command \"{name}\" in \"{sequence}\"; skipped (known: {string.Join(", ", Enum.GetNames<SequenceCommandKind>())}).");
                continue;
            }
            var args = match.Groups["args"].Value.Split(',', StringSplitOptions.TrimEntries);
            if (args is [""]) args = [];
            commands.Add(new SequenceCommand(kind, args,
                match.Groups["startTime"].Success ? match.Groups["startTime"].Value : "",
                match.Groups["startMessage"].Success ? match.Groups["startMessage"].Value : null,
                match.Groups["endMessage"].Success ? match.Groups["endMessage"].Value : null));
        }
        return commands;
    }

    /// <summary>Seconds from text: a number (invariant culture, 0 or more) or the keyword for the line's duration.</summary>
    public static bool TryParseSeconds(string text, float endSeconds, out float seconds)
    {
        if (text.Trim() == Sequencer.EndKeyword)
        {
            seconds = endSeconds;
            return true;
        }
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds >= 0 && float.IsFinite(seconds))
            return true;
        seconds = 0;
        return false;
    }
}
