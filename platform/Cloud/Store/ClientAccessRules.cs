namespace Platform.Cloud.Store;

/// <summary>
/// The rules of the game's own store. "userData/{uid}/…": read and write for the signed-in user with that uid.
/// "remediation/{uid}/…": read for that user; the compensation records themselves are written by the content
/// tool only, so the client may delete "unclaimed/{id}" and may write "claimed/{id}" only in the commit that
/// deletes the matching, existing "unclaimed/{id}", with fields taken unchanged from it. "serverData/…" and
/// "applicationInfoState/…": read-only. Everything else is refused.
/// </summary>
internal sealed class ClientAccessRules(Func<string?> currentUserId) : IStoreAccessPolicy
{
    private const string UserDataRoot = "userData";
    private const string RemediationRoot = "remediation";
    private const string Unclaimed = "unclaimed";
    private const string Claimed = "claimed";

    private static readonly HashSet<string> ReadOnlyRoots = new(StringComparer.Ordinal) { "serverData", "applicationInfoState" };

    public bool AllowsRead(DocumentPath path)
    {
        var root = path.Segments[0];
        if (ReadOnlyRoots.Contains(root)) return true;
        return root is UserDataRoot or RemediationRoot && IsOwn(path);
    }

    public string? RefuseWrites(IReadOnlyList<DocumentWrite> writes, Func<DocumentPath, StoredDocument?> stored)
    {
        foreach (var write in writes)
        {
            if (!AllowsWrite(write, writes, stored)) return $"Missing or insufficient permissions to write {write.Path}.";
        }
        return null;
    }

    private bool AllowsWrite(DocumentWrite write, IReadOnlyList<DocumentWrite> commit, Func<DocumentPath, StoredDocument?> stored)
    {
        var path = write.Path;
        if (!IsOwn(path)) return false;
        return path.Segments[0] switch
        {
            UserDataRoot => true,
            RemediationRoot when path.Segments.Count == 4 => path.Segments[2] switch
            {
                Unclaimed => write.Kind == DocumentWriteKind.Delete,
                Claimed => write.Kind == DocumentWriteKind.Set && IsClaimOf(write, commit, stored),
                _ => false,
            },
            _ => false,
        };
    }

    /// <summary>
    /// Whether <paramref name="claim"/> moves an existing unclaimed record: the same commit deletes
    /// "unclaimed/{id}", that document exists now, and every field of the claim equals its field there (or is
    /// null where the record has none).
    /// </summary>
    private static bool IsClaimOf(DocumentWrite claim, IReadOnlyList<DocumentWrite> commit, Func<DocumentPath, StoredDocument?> stored)
    {
        var segments = claim.Path.Segments;
        var unclaimedPath = DocumentPath.Document(string.Join('/', segments[0], segments[1], Unclaimed, segments[3]));
        if (!commit.Any(w => w.Kind == DocumentWriteKind.Delete && w.Path.Text == unclaimedPath.Text)) return false;
        if (stored(unclaimedPath) is not { } record) return false;
        var recordFields = FieldCodec.Decode(record.FieldsJson);
        // A field the record lacks may only be written as null (a mapped record writes all its properties).
        return claim.Fields!.All(field => recordFields.TryGetValue(field.Key, out var value)
            ? FieldComparer.AreEqual(field.Value, value)
            : field.Value == null);
    }

    private bool IsOwn(DocumentPath path)
    {
        if (path.Segments[0] is not (UserDataRoot or RemediationRoot) || path.Segments.Count < 2) return false;
        var uid = currentUserId();
        return !string.IsNullOrEmpty(uid) && string.Equals(path.Segments[1], uid, StringComparison.Ordinal);
    }
}
