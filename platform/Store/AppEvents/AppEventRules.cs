/*
 * Filters an app event before it is kept: LocalAppEvents and RecordingAppEvents both call Accept
 * first and store only the list it returns. The event name and the parameter keys go through the
 * same name check. A bad event name drops the whole event, a bad parameter only itself.
 */
using Engine.Core;

namespace Platform.Store.AppEvents;

/// <summary>What the app-events network accepts; what it would refuse is dropped here with a warning.</summary>
internal static class AppEventRules
{
    public const int MaxNameLength = 40;
    public const int MaxParameters = 25;

    /// <summary>
    /// The null and empty test has to come first, since name[0] needs a character to read. "level
    /// up" passes, "-up" does not.
    /// </summary>
    public static bool IsValidName(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= MaxNameLength && name[0] is not ('-' or ' ')
        && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or ' ');

    /// <summary>The event's parameters as they are kept, or null when the event is dropped.</summary>
    public static IReadOnlyList<KeyValuePair<string, object>>? Accept(string name, IReadOnlyDictionary<string, object>? parameters)
    {
        if (!IsValidName(name))
        {
            EngineConsole.LogWarning($"App events: \"{name}\" is not a valid event name; the event is dropped.");
            return null;
        }
        var kept = new List<KeyValuePair<string, object>>();
        foreach (var parameter in parameters ?? new Dictionary<string, object>())
        {
            // Counts the kept parameters, so a refused one uses up no place; 25 entries, all
            // valid, pass without this warning.
            if (kept.Count == MaxParameters)
            {
                EngineConsole.LogWarning($"App events: \"{name}\" has more than {MaxParameters} parameters; the rest are dropped.");
                break;
            }
            if (!IsValidName(parameter.Key) || parameter.Value == null)
            {
                EngineConsole.LogWarning($"App events: parameter \"{parameter.Key}\" of \"{name}\" is not valid; it is dropped.");
                continue;
            }
            kept.Add(parameter);
        }
        return kept;
    }
}
