namespace Platform.Cloud.Store;

/// <summary>A collection's place in the store; as a query it yields all of its documents.</summary>
public sealed class CollectionReference : Query
{
    internal CollectionReference(DocumentStore store, DocumentPath path)
        : base(store, path, [])
    {
    }

    public string Id => CollectionPath.Id;

    public string Path => CollectionPath.Text;

    /// <summary>The document this collection is nested in; null for a root collection.</summary>
    public DocumentReference? Parent => CollectionPath.Parent is { } parent ? new DocumentReference(Store, parent) : null;

    /// <summary>The document <paramref name="id"/> of this collection.</summary>
    public DocumentReference Document(string id) => new(Store, CollectionPath.Child(id));

    public override string ToString() => Path;
}
