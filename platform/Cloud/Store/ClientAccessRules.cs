namespace Platform.Cloud.Store;

/// <summary>
/// The rules of the game's own store: "userData/{uid}/…" and "remediation/{uid}/…" only for the signed-in
/// user with that uid; "serverData/…" and "applicationInfoState/…" read-only; everything else refused.
/// </summary>
internal sealed class ClientAccessRules(Func<string?> currentUserId) : IStoreAccessPolicy
{
    private static readonly HashSet<string> PerUserRoots = new(StringComparer.Ordinal) { "userData", "remediation" };
    private static readonly HashSet<string> ReadOnlyRoots = new(StringComparer.Ordinal) { "serverData", "applicationInfoState" };

    public bool Allows(DocumentPath path, StoreAccess access)
    {
        var root = path.Segments[0];
        if (ReadOnlyRoots.Contains(root)) return access == StoreAccess.Read;
        if (!PerUserRoots.Contains(root) || path.Segments.Count < 2) return false;
        var uid = currentUserId();
        return !string.IsNullOrEmpty(uid) && string.Equals(path.Segments[1], uid, StringComparison.Ordinal);
    }
}
