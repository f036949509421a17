namespace Platform.Cloud.Store;

/// <summary>A document's place in the store; reading and writing it goes through its store's rules.</summary>
public sealed class DocumentReference : IEquatable<DocumentReference>
{
    internal DocumentReference(DocumentStore store, DocumentPath path)
    {
        Store = store;
        DocumentPath = path;
    }

    public DocumentStore Store { get; }

    /// <summary>The full path, "collection/document/…".</summary>
    public string Path => DocumentPath.Text;

    public string Id => DocumentPath.Id;

    public CollectionReference Parent => new(Store, DocumentPath.Parent!);

    internal DocumentPath DocumentPath { get; }

    /// <summary>The collection <paramref name="id"/> below this document.</summary>
    public CollectionReference Collection(string id) => new(Store, DocumentPath.Child(id));

    public Task<DocumentSnapshot> GetSnapshotAsync() => Store.GetAsync(this);

    /// <summary>Writes <paramref name="data"/> (a dictionary of fields or a [CloudData] record); by default the document is replaced as a whole.</summary>
    public Task SetAsync(object data, SetOptions options = SetOptions.Overwrite) =>
        Store.WriteAsync(DocumentWrite.Set(DocumentPath, data, options));

    /// <summary>Replaces the given top-level fields of the existing document; fails with NotFound when there is none.</summary>
    public Task UpdateAsync(IDictionary<string, object?> fields) =>
        Store.WriteAsync(new DocumentWrite(DocumentPath, DocumentWriteKind.Update, FieldValues.NormalizeFields(fields)));

    /// <summary>Deletes the document (not the collections below it); deleting a missing document succeeds.</summary>
    public Task DeleteAsync() => Store.WriteAsync(new DocumentWrite(DocumentPath, DocumentWriteKind.Delete));

    public bool Equals(DocumentReference? other) =>
        other != null && ReferenceEquals(Store, other.Store) && string.Equals(Path, other.Path, StringComparison.Ordinal);

    public override bool Equals(object? obj) => Equals(obj as DocumentReference);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Path);

    public override string ToString() => Path;
}
