using System.Text.Json;

namespace Platform.Cloud.Store.Seeding;

/// <summary>
/// One expanded field: windows that begin every <see cref="Every"/> from the template's epoch (shifted by
/// <see cref="Offset"/>) and last <see cref="Length"/>; each window emits all its items ("pick": "all") or the
/// next item in turn ("pick": "rotate", window n takes item n modulo the count).
/// </summary>
internal sealed class SeedTemplateGenerator
{
    private SeedTemplateGenerator(SeedCadence every, SeedCadence length, SeedCadence offset, bool rotate, List<object?> items, int? windowAhead)
    {
        WindowAhead = windowAhead;
        Every = every;
        Length = length;
        Offset = offset;
        Rotate = rotate;
        Items = items;
    }

    public SeedCadence Every { get; }

    public SeedCadence Length { get; }

    public SeedCadence Offset { get; }

    public bool Rotate { get; }

    /// <summary>
    /// Set by "window": only the window holding the time of expansion ("current", 0) or the one after it ("next", 1)
    /// is emitted, not every window of the covered range.
    /// </summary>
    public int? WindowAhead { get; }

    /// <summary>The item templates in plain-JSON field form, placeholders still in their strings.</summary>
    public List<object?> Items { get; }

    public static SeedTemplateGenerator Parse(string field, JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new JsonException($"The generator of \"{field}\" must be a JSON object.");
        try
        {
            var every = SeedCadence.Parse(Text(element, "every") ?? throw new JsonException($"The generator of \"{field}\" has no \"every\"."));
            var length = Text(element, "length") is { } lengthText ? SeedCadence.Parse(lengthText) : every;
            var offset = Text(element, "offset") is { } offsetText ? SeedCadence.Parse(offsetText) : SeedCadence.None;
            var pick = Text(element, "pick") ?? "all";
            if (pick is not ("all" or "rotate")) throw new JsonException($"\"pick\" of \"{field}\" is \"{pick}\"; it is \"all\" or \"rotate\".");
            if (!element.TryGetProperty("items", out var itemsElement) || itemsElement.ValueKind != JsonValueKind.Array || itemsElement.GetArrayLength() == 0)
                throw new JsonException($"The generator of \"{field}\" has no \"items\".");
            var items = (List<object?>)PlainJsonFields.ReadValue(itemsElement)!;
            int? windowAhead = Text(element, "window") switch
            {
                null => null,
                "current" => 0,
                "next" => 1,
                var other => throw new JsonException($"\"window\" of \"{field}\" is \"{other}\"; it is \"current\" or \"next\"."),
            };
            if (field == SeedTemplate.WholeDocumentField && (windowAhead == null || (pick != "rotate" && items.Count != 1)))
                throw new JsonException($"The generator of \"{field}\" (the whole document) needs a \"window\" and one item per window.");
            return new SeedTemplateGenerator(every, length, offset, pick == "rotate", items, windowAhead);
        }
        catch (FormatException e)
        {
            throw new JsonException($"The generator of \"{field}\": {e.Message}", e);
        }
    }

    private static string? Text(JsonElement element, string name) =>
        !element.TryGetProperty(name, out var value) ? null
        : value.ValueKind == JsonValueKind.String ? value.GetString()
        : throw new JsonException($"\"{name}\" must be a text.");
}
