namespace Platform.Cloud.Store;

/// <summary>Decides, for every call of a store, whether it may read a path and whether a commit may apply its writes.</summary>
internal interface IStoreAccessPolicy
{
    bool AllowsRead(DocumentPath path);

    /// <summary>
    /// Null when <paramref name="writes"/> may be committed together; otherwise the refusal. Called inside the
    /// commit, so <paramref name="stored"/> gives each document as it is at that moment (null: missing).
    /// </summary>
    string? RefuseWrites(IReadOnlyList<DocumentWrite> writes, Func<DocumentPath, StoredDocument?> stored);
}
