namespace Platform.Cloud.Store;

internal enum DocumentWriteKind
{
    /// <summary>Replace the document as a whole.</summary>
    Set,
    /// <summary>Replace the given top-level fields, creating the document when missing.</summary>
    Merge,
    /// <summary>Replace the given top-level fields of an existing document.</summary>
    Update,
    Delete,
}
