namespace Platform.Cloud.Store;

/// <summary>One write of a commit; <see cref="Fields"/> are normalised and may hold server-timestamp markers.</summary>
internal sealed record DocumentWrite(DocumentPath Path, DocumentWriteKind Kind, Dictionary<string, object?>? Fields = null)
{
    public static DocumentWrite Set(DocumentPath path, object data, SetOptions options) =>
        new(path, options == SetOptions.MergeAll ? DocumentWriteKind.Merge : DocumentWriteKind.Set, FieldValues.NormalizeFields(data));
}
