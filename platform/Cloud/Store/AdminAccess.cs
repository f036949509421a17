namespace Platform.Cloud.Store;

/// <summary>The content tool's access: every path, read and write.</summary>
internal sealed class AdminAccess : IStoreAccessPolicy
{
    public static readonly AdminAccess Instance = new();

    public bool AllowsRead(DocumentPath path) => true;

    public string? RefuseWrites(IReadOnlyList<DocumentWrite> writes, Func<DocumentPath, StoredDocument?> stored) => null;
}
