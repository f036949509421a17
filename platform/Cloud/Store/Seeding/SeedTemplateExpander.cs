using System.Globalization;
using System.Text;

namespace Platform.Cloud.Store.Seeding;

/// <summary>
/// Turns a template into the absolute UTC document that covers yesterday (from its midnight UTC) to a year
/// ahead. Windows are counted from the template's epoch, never from the day of expansion, so expanding again
/// on a later day yields the same items for every day both expansions cover. The first-start seeder and the
/// content tool's publish share this one expander.
/// <para>
/// In an item, a string that is exactly one placeholder becomes its value: {start} and {end} timestamps (the
/// window's bounds), {n} the window's number since the epoch and {i} the item's position in its window, both
/// 64-bit integers, and {year} the window's UTC start year. Inside a longer string each placeholder is written as text, a timestamp with an optional
/// format ("{start:yyyyMMdd}", default ISO 8601 UTC); "{{" and "}}" stand for braces.
/// </para>
/// </summary>
internal static class SeedTemplateExpander
{
    /// <summary>How far ahead, and below which distance to the horizon the seeder expands again.</summary>
    public static readonly TimeSpan RefreshWhenHorizonWithin = TimeSpan.FromDays(30);

    /// <summary>The most items one template may generate, so a small cadence cannot fill the database.</summary>
    public const int MaxGeneratedItems = 50_000;

    /// <summary>The document's fields for <paramref name="now"/> and the end of the time they cover.</summary>
    public static (Dictionary<string, object?> Fields, DateTimeOffset Horizon) Expand(SeedTemplate template, DateTimeOffset now)
    {
        ArgumentNullException.ThrowIfNull(template);
        var from = new DateTimeOffset(now.UtcDateTime.Date, TimeSpan.Zero).AddDays(-1);
        var to = from.AddYears(1);
        var fields = new Dictionary<string, object?>(template.Fields, StringComparer.Ordinal);
        var generated = 0;
        foreach (var (field, generator) in template.Generators)
        {
            var items = generator.WindowAhead is { } ahead
                ? ExpandWindow(template.Epoch, generator, now, ahead)
                : ExpandGenerator(template.Epoch, generator, from, to, ref generated, field);
            if (field == SeedTemplate.WholeDocumentField) MergeIntoDocument(fields, items);
            else SetAtPath(fields, field, items);
        }
        // A restamped document is due again at once: the next open writes it anew.
        return (fields, template.Restamp ? now : to);
    }

    /// <summary>The items of one window: the one holding <paramref name="now"/>, or <paramref name="ahead"/> windows after it.</summary>
    private static List<object?> ExpandWindow(DateTimeOffset epoch, SeedTemplateGenerator generator, DateTimeOffset now, int ahead)
    {
        var anchor = generator.Offset.Step(epoch, 1);
        var n = generator.Every.StepsBefore(anchor, now);
        while (generator.Every.Step(anchor, n + 1) <= now) n++;
        while (generator.Every.Step(anchor, n) > now) n--;
        n += ahead;
        var start = generator.Every.Step(anchor, n);
        var end = generator.Length.Step(start, 1);
        var picked = generator.Rotate ? [generator.Items[(int)Modulo(n, generator.Items.Count)]] : generator.Items;
        return picked.Select((item, i) => Substitute(item, new Window(start, end, n, i))).ToList();
    }

    // The whole-document generator's one item gives the document its fields (over the fixed ones).
    private static void MergeIntoDocument(Dictionary<string, object?> fields, List<object?> items)
    {
        if (items is not [Dictionary<string, object?> item]) throw new InvalidDataException("The whole-document generator must give one map per window.");
        foreach (var (key, value) in item) fields[key] = value;
    }

    /// <summary>
    /// Puts a generated array at <paramref name="path"/>: a field name, or a path through the fixed fields with '/'
    /// between map keys and list positions ("e/0/sh" is the "sh" of the first entry of "e"). The maps and lists on
    /// the way are copied, so the template itself never changes.
    /// </summary>
    private static void SetAtPath(Dictionary<string, object?> fields, string path, List<object?> items)
    {
        var segments = path.Split('/');
        object container = fields;
        for (var i = 0; i < segments.Length - 1; i++)
        {
            var segment = segments[i];
            object? child = container switch
            {
                Dictionary<string, object?> map => map.GetValueOrDefault(segment),
                List<object?> list when int.TryParse(segment, NumberStyles.None, CultureInfo.InvariantCulture, out var at) && at < list.Count => list[at],
                _ => null,
            };
            var copy = child switch
            {
                Dictionary<string, object?> map => (object)new Dictionary<string, object?>(map, StringComparer.Ordinal),
                List<object?> list => new List<object?>(list),
                _ => throw new InvalidDataException($"\"{path}\": \"{segment}\" is not a map or list of the fixed fields."),
            };
            if (container is Dictionary<string, object?> parentMap) parentMap[segment] = copy;
            else ((List<object?>)container)[int.Parse(segment, CultureInfo.InvariantCulture)] = copy;
            container = copy;
        }
        var last = segments[^1];
        if (container is not Dictionary<string, object?> target) throw new InvalidDataException($"\"{path}\" does not end in a map of the fixed fields.");
        target[last] = items;
    }

    private static List<object?> ExpandGenerator(DateTimeOffset epoch, SeedTemplateGenerator generator, DateTimeOffset from, DateTimeOffset to, ref int generated, string field)
    {
        var anchor = generator.Offset.Step(epoch, 1);
        var items = new List<object?>();
        // Step back far enough that no window reaching into the range is missed, then walk forward.
        var n = generator.Every.StepsBefore(anchor, from) - LongestWindowInSteps(generator);
        for (; ; n++)
        {
            var start = generator.Every.Step(anchor, n);
            if (start >= to) break;
            var end = generator.Length.Step(start, 1);
            if (end <= from) continue;
            var picked = generator.Rotate ? [generator.Items[(int)Modulo(n, generator.Items.Count)]] : generator.Items;
            for (var i = 0; i < picked.Count; i++)
            {
                if (++generated > MaxGeneratedItems)
                    throw new InvalidDataException($"The template generates more than {MaxGeneratedItems} items (\"{field}\" every {generator.Every.Text}).");
                items.Add(Substitute(picked[i], new Window(start, end, n, i)));
            }
        }
        return items;
    }

    // A window longer than its cadence can begin several steps before the range and still reach into it.
    private static long LongestWindowInSteps(SeedTemplateGenerator generator)
    {
        var probe = new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
        var length = generator.Length.Step(probe, 1) - probe;
        var step = generator.Every.Step(probe, 1) - probe;
        return (long)Math.Ceiling(length.Ticks / (double)Math.Max(1, step.Ticks)) + 1;
    }

    private static long Modulo(long value, int count) => ((value % count) + count) % count;

    private static object? Substitute(object? value, Window window) => value switch
    {
        string text => SubstituteText(text, window),
        Dictionary<string, object?> map => map.ToDictionary(pair => pair.Key, pair => Substitute(pair.Value, window), StringComparer.Ordinal),
        List<object?> list => list.Select(item => Substitute(item, window)).ToList(),
        _ => value,
    };

    private static object? SubstituteText(string text, Window window)
    {
        if (text.Length > 2 && text[0] == '{' && text[^1] == '}' && text.IndexOf('{', 1) < 0 && !text.Contains(':'))
            return window.Value(text[1..^1]);
        var result = new StringBuilder(text.Length);
        for (var index = 0; index < text.Length; index++)
        {
            var c = text[index];
            if ((c == '{' || c == '}') && index + 1 < text.Length && text[index + 1] == c)
            {
                result.Append(c);
                index++;
                continue;
            }
            if (c == '}') throw new InvalidDataException($"\"{text}\" has a '}}' without its '{{'.");
            if (c != '{')
            {
                result.Append(c);
                continue;
            }
            var close = text.IndexOf('}', index);
            if (close < 0) throw new InvalidDataException($"\"{text}\" has a '{{' without its '}}'.");
            var placeholder = text[(index + 1)..close];
            var colon = placeholder.IndexOf(':');
            var name = colon < 0 ? placeholder : placeholder[..colon];
            var format = colon < 0 ? null : placeholder[(colon + 1)..];
            result.Append(window.Text(name, format));
            index = close;
        }
        return result.ToString();
    }

    private sealed record Window(DateTimeOffset Start, DateTimeOffset End, long Number, int Position)
    {
        public object Value(string name) => name switch
        {
            "start" => Start,
            "end" => End,
            "n" => Number,
            "i" => (long)Position,
            "year" => (long)Start.UtcDateTime.Year,
            _ => throw new InvalidDataException($"\"{{{name}}}\" is not a template placeholder (start, end, n, i, year)."),
        };

        public string Text(string name, string? format) => Value(name) switch
        {
            DateTimeOffset time => time.UtcDateTime.ToString(format ?? "yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture),
            long number => number.ToString(format, CultureInfo.InvariantCulture),
            var other => other.ToString()!,
        };
    }
}
