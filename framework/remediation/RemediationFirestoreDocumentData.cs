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

    public static DocumentReference UnclaimedRemediationDocumentReference(DocumentStore firestore, string userId, string remediationId) =>
        Reference(firestore, userId, UNCLAIMED_REMEDIATIONS_COLLECTION, remediationId);

    public static DocumentReference ClaimedRemediationDocumentReference(DocumentStore firestore, string userId, string remediationId) =>
        Reference(firestore, userId, CLAIMED_REMEDIATIONS_COLLECTION, remediationId);

    /// <summary>
    /// Whether <paramref name="remediationId"/> can stand as one document id: not blank, and within the store's
    /// id rule (<see cref="DocumentId"/>).
    /// </summary>
    public static bool IsValidRemediationId(string? remediationId) =>
        !string.IsNullOrWhiteSpace(remediationId) && DocumentId.IsValid(remediationId);

    private static DocumentReference Reference(DocumentStore firestore, string userId, string collection, string remediationId)
    {
        ArgumentNullException.ThrowIfNull(firestore);
        if (!IsValidRemediationId(remediationId)) throw new ArgumentException($"'{remediationId}' is not a valid remediation id.", nameof(remediationId));
        return firestore.Collection(REMEDIATION_COLLECTION).Document(userId).Collection(collection).Document(remediationId);
    }
}
