using System.Text;
using Platform.Cloud.Store;

namespace Quorvanta.Remediation.Runtime;

/// <summary>
/// Where compensation records live: "remediation/{userId}/unclaimed/{remediationId}" until claimed, then
/// "remediation/{userId}/claimed/{remediationId}". References are built segment by segment, and a
/// remediation id from a link is checked before it is used (<see cref="IsValidRemediationId"/>).
/// </summary>
public static class RemediationFirestoreDocumentData
{
    public const string REMEDIATION_COLLECTION = "remediation";
    public const string UNCLAIMED_REMEDIATIONS_COLLECTION = "unclaimed";
    public const string CLAIMED_REMEDIATIONS_COLLECTION = "claimed";

    /// <summary>The longest document id the store accepts, in UTF-8 bytes.</summary>
    public const int MaxDocumentIdBytes = 1500;

    public static DocumentReference UnclaimedRemediationDocumentReference(DocumentStore firestore, string userId, string remediationId) =>
        Reference(firestore, userId, UNCLAIMED_REMEDIATIONS_COLLECTION, remediationId);

    public static DocumentReference ClaimedRemediationDocumentReference(DocumentStore firestore, string userId, string remediationId) =>
        Reference(firestore, userId, CLAIMED_REMEDIATIONS_COLLECTION, remediationId);

    /// <summary>
    /// Whether <paramref name="remediationId"/> can stand as one document id: not empty or blank, no "/", not
    /// "." or "..", not a reserved "__name__" id, no control characters, at most <see cref="MaxDocumentIdBytes"/> bytes.
    /// </summary>
    public static bool IsValidRemediationId(string? remediationId) =>
        !string.IsNullOrWhiteSpace(remediationId)
        && !remediationId.Contains('/')
        && remediationId is not ("." or "..")
        && !(remediationId.Length >= 4 && remediationId.StartsWith("__", StringComparison.Ordinal) && remediationId.EndsWith("__", StringComparison.Ordinal))
        && !remediationId.Any(char.IsControl)
        && Encoding.UTF8.GetByteCount(remediationId) <= MaxDocumentIdBytes;

    private static DocumentReference Reference(DocumentStore firestore, string userId, string collection, string remediationId)
    {
        ArgumentNullException.ThrowIfNull(firestore);
        if (!IsValidRemediationId(remediationId)) throw new ArgumentException($"'{remediationId}' is not a valid remediation id.", nameof(remediationId));
        return firestore.Collection(REMEDIATION_COLLECTION).Document(userId).Collection(collection).Document(remediationId);
    }
}
