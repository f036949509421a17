using System.Globalization;
using System.Text.Json;

namespace Platform.Cloud.Store.Seeding;

/// <summary>
/// A document written as a template (see README.md beside this file): the fixed fields, and for each expanded
/// field a generator that repeats its items on a calendar anchored on <see cref="Epoch"/>.
/// </summary>
internal sealed class SeedTemplate
{
    /// <summary>The generated field name "." stands for the document itself: the item's fields are merged into it.</summary>
    public const string WholeDocumentField = ".";

    private SeedTemplate(string text, DateTimeOffset epoch, Dictionary<string, object?> fields, IReadOnlyList<(string Field, SeedTemplateGenerator Generator)> generators, bool restamp)
    {
        Restamp = restamp;
        Text = text;
        Epoch = epoch;
        Fields = fields;
        Generators = generators;
    }

    /// <summary>The template as written, kept beside the published document for its later re-expansion.</summary>
    public string Text { get; }

    public DateTimeOffset Epoch { get; }

    public Dictionary<string, object?> Fields { get; }

    public IReadOnlyList<(string Field, SeedTemplateGenerator Generator)> Generators { get; }

    /// <summary>"restamp": the document is written again at every cloud open, so its server timestamps move each time.</summary>
    public bool Restamp { get; }

    public static SeedTemplate Parse(string text)
    {
        using var json = JsonDocument.Parse(text);
        return Parse(json.RootElement);
    }

    public static SeedTemplate Parse(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new JsonException("\"template\" must be a JSON object.");
        if (!element.TryGetProperty("epoch", out var epochElement) || epochElement.ValueKind != JsonValueKind.String
            || !DateTimeOffset.TryParse(epochElement.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var epoch))
            throw new JsonException("\"epoch\" (a UTC date and time) is missing.");
        var fields = element.TryGetProperty("fields", out var fixedFields) ? PlainJsonFields.ReadMap(fixedFields) : new Dictionary<string, object?>(StringComparer.Ordinal);
        var restamp = element.TryGetProperty("restamp", out var restampElement)
            ? restampElement.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw new JsonException("\"restamp\" must be true or false."),
            }
            : false;
        var hasExpand = element.TryGetProperty("expand", out var expand) && expand.ValueKind == JsonValueKind.Object && expand.GetPropertyCount() > 0;
        if (!hasExpand && !restamp) throw new JsonException("\"expand\" (the generated fields) is missing.");
        var generators = new List<(string, SeedTemplateGenerator)>();
        foreach (var property in hasExpand ? expand.EnumerateObject().ToList() : [])
        {
            if (property.Name.Length == 0) throw new JsonException("A field name is empty.");
            if (fields.ContainsKey(property.Name)) throw new JsonException($"\"{property.Name}\" is both a fixed and an expanded field.");
            generators.Add((property.Name, SeedTemplateGenerator.Parse(property.Name, property.Value)));
        }
        return new SeedTemplate(element.GetRawText(), epoch.ToUniversalTime(), fields, generators, restamp);
    }
}
