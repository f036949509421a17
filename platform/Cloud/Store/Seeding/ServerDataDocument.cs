namespace Platform.Cloud.Store.Seeding;

/// <summary>
/// One document read from a document file: where it goes and its fields, or the template its fields are
/// expanded from at each publish (<see cref="SeedTemplateExpander"/>).
/// </summary>
internal sealed record ServerDataDocument(DocumentPath Path, Dictionary<string, object?>? Fields, string SourceFile, SeedTemplate? Template = null)
{
    /// <summary>The fields to write now: the fixed ones, or the template expanded for <paramref name="now"/> with its horizon.</summary>
    public (Dictionary<string, object?> Fields, DateTimeOffset? Horizon) FieldsFor(DateTimeOffset now)
    {
        if (Template == null) return (Fields!, null);
        var (fields, horizon) = SeedTemplateExpander.Expand(Template, now);
        return (fields, horizon);
    }
}
