using Engine.Localization;
using Platform.Cloud;
using Platform.Cloud.Store;
using Quorvanta.Firebase.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Localization.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.UniversalLinks.Runtime;

namespace Quorvanta.Remediation.Runtime;

/// <summary>
/// Claims a support compensation named by a link "…/rmd?rid={remediationId}": in one cloud transaction the
/// player's unclaimed record moves to the claimed ones, the claim is kept locally until granted
/// (<see cref="RemediationPendingGrants"/>), and the rewards popup is queued to grant the items. Waits
/// ("not now") while any popup shows or waits, while an identifier of the record has no inventory
/// processor, and while no rewards popup exists. Every failure shows one error popup and drops the link.
/// </summary>
public sealed partial class RemediationUniversalLinkProcessor : UniversalLinkProcessor
{
    public static readonly string[] REMEDIATION_UNIVERSAL_LINK_PATH = ["rmd"];
    public const string REMEDIATION_ID_QUERY_PARAM = "rid";

    private readonly Dictionary<string, DocumentSnapshot> _remediationDocumentSnapshotCache = new(StringComparer.Ordinal);

    /// <summary>The cached snapshots, by document path.</summary>
    internal IReadOnlyDictionary<string, DocumentSnapshot> SnapshotCache => _remediationDocumentSnapshotCache;

    public override bool CanProcessUniversalLink(UniversalLinkPayload universalLinkPayload) =>
        IsRemediationPath(universalLinkPayload) && universalLinkPayload.QueryParameters.ContainsKey(REMEDIATION_ID_QUERY_PARAM);

    public override async Task<bool> ProcessUniversalLink(UniversalLinkPayload universalLinkPayload)
    {
        // Without the popup manager neither the rewards nor an error could be shown: wait for it.
        var popups = PopupManagerController.Instance;
        if (popups == null || popups.IsPopupShowingOrInQueue) return false;

        if (!IsRemediationPath(universalLinkPayload))
            throw ClaimedOrInvalid("Universal link payload does not represent a remediation universal link.");
        if (!universalLinkPayload.QueryParameters.TryGetValue(REMEDIATION_ID_QUERY_PARAM, out var remediationId))
            throw ClaimedOrInvalid("Universal link payload does not contain remediation ID query parameter.");
        // Checked before anything is read: the id becomes one document id and nothing else.
        if (!RemediationFirestoreDocumentData.IsValidRemediationId(remediationId))
            throw ClaimedOrInvalid("Universal link payload contains an invalid remediation ID.");
        if (!FirebaseResolver.IsFirebaseAvailable) throw Unauthenticated("Firebase is not available.");
        if (!await FirebaseResolver.TryResolveToSignedInUserAsync()) throw Unauthenticated("User is not signed in.");
        var authManager = FirebaseAuthManager.Instance;
        var userId = authManager != null && authManager.IsSignedIn ? authManager.CurrentUser?.UserId : null;
        if (string.IsNullOrWhiteSpace(userId)) throw Unauthenticated("User ID is not available.");

        string? cacheKey = null;
        try
        {
            var firestore = CloudApp.DefaultInstance.Store;
            var unclaimed = RemediationFirestoreDocumentData.UnclaimedRemediationDocumentReference(firestore, userId, remediationId);
            cacheKey = unclaimed.Path;
            if (!_remediationDocumentSnapshotCache.TryGetValue(cacheKey, out var snapshot))
            {
                snapshot = await unclaimed.GetSnapshotAsync();
                _remediationDocumentSnapshotCache[cacheKey] = snapshot;
            }

            FirestoreRemediationResult? outcome;
            if (!snapshot.Exists) outcome = FirestoreRemediationResult.Failure(DoesNotExist(remediationId));
            else
            {
                var record = snapshot.ConvertTo<RemediationData>();
                if (record == null) outcome = FirestoreRemediationResult.Failure(InvalidData(remediationId));
                else
                {
                    if (!CanProcessRemediationRewards(record)) return false;
                    // Checked before the claim: a claimed record must always have a popup to grant it.
                    if (RemediationRewardsPopup.Instance == null)
                    {
                        Logger.Log("RemediationUniversalLinkProcessor: no rewards popup in this scene; remediation " + remediationId + " waits.", LogLevel.Warning);
                        return false;
                    }
                    var claimed = RemediationFirestoreDocumentData.ClaimedRemediationDocumentReference(firestore, userId, remediationId);
                    outcome = await firestore.RunTransactionAsync(transaction => Claim(transaction, unclaimed, claimed, remediationId));
                }
            }

            if (outcome == null) throw new RemediationUniversalLinkProcessorException("Firestore transaction did not return a result.");
            if (!string.IsNullOrWhiteSpace(outcome.ErrorMessage))
                throw new RemediationUniversalLinkProcessorException("Firestore transaction failed: " + outcome.ErrorMessage);
            var granted = outcome.RemediationData;
            var transactions = granted?.InventoryTransactions;
            if (transactions == null || transactions.Count == 0) throw new RemediationUniversalLinkProcessorException("Remediation data is invalid.");

            // The record is claimed in the cloud now: keep the grant locally before anything else can fail.
            RemediationPendingGrants.Add(remediationId, transactions);
            Logger.Log("Granting remediation rewards for " + granted!.UniversalLink + " to user " + userId + ".", LogLevel.Debug);
            var rewardsPopup = RemediationRewardsPopup.Instance!;
            rewardsPopup.SetRemediationRewards(transactions, remediationId);
            popups.ShowPopup(rewardsPopup, true);
            _remediationDocumentSnapshotCache.Remove(cacheKey);
            return true;
        }
        catch (Exception e)
        {
            // A failed attempt never leaves a stale snapshot behind for a later link with the same id.
            if (cacheKey != null) _remediationDocumentSnapshotCache.Remove(cacheKey);
            throw ShowErrorPopupAndThrow(BrnxTermKeys.Remediation.ErrorTitle, BrnxTermKeys.Remediation.ClaimedOrInvalid,
                "Error processing universal link: " + e.Message, e);
        }
    }

    /// <summary>
    /// The claim: the record read inside the transaction (not an earlier snapshot) is copied to the claimed
    /// document and the unclaimed one is deleted, both committed as one. A record gone meanwhile, or one that
    /// cannot be granted, writes nothing.
    /// </summary>
    private static async Task<FirestoreRemediationResult> Claim(Transaction transaction, DocumentReference unclaimed, DocumentReference claimed, string remediationId)
    {
        var current = await transaction.GetSnapshotAsync(unclaimed);
        if (!current.Exists) return FirestoreRemediationResult.Failure(DoesNotExist(remediationId));
        var record = current.ConvertTo<RemediationData>();
        if (record?.InventoryTransactions is not { Count: > 0 }) return FirestoreRemediationResult.Failure(InvalidData(remediationId));
        transaction.Set(claimed, record);
        transaction.Delete(unclaimed);
        return FirestoreRemediationResult.Success(record);
    }

    /// <summary>Throws when the record has no transactions; false ("not now") while an identifier has no processor.</summary>
    private static bool CanProcessRemediationRewards(RemediationData? remediationData)
    {
        var transactions = remediationData?.InventoryTransactions;
        if (transactions == null || transactions.Count == 0)
            throw new RemediationUniversalLinkProcessorException("Remediation data does not contain valid inventory transactions.");
        return transactions.All(t => InventoryRegistrar.IsValidIdentifier(t.InventoryIdentifier));
    }

    /// <summary>Shows the generic error popup with the translated terms and returns the error for the caller to throw.</summary>
    private static RemediationUniversalLinkProcessorException ShowErrorPopupAndThrow(string title, string description, string exceptionMessage, Exception? inner)
    {
        PopupManagerController.Instance?.ShowGenericErrorPopup(LocalizationManager.GetTranslation(title), LocalizationManager.GetTranslation(description));
        if (inner is RemediationUniversalLinkProcessorException own) return own;
        return inner == null
            ? new RemediationUniversalLinkProcessorException(exceptionMessage)
            : new RemediationUniversalLinkProcessorException(exceptionMessage, inner);
    }

    private static RemediationUniversalLinkProcessorException ClaimedOrInvalid(string message) =>
        ShowErrorPopupAndThrow(BrnxTermKeys.Remediation.ErrorTitle, BrnxTermKeys.Remediation.ClaimedOrInvalid, message, null);

    private static RemediationUniversalLinkProcessorException Unauthenticated(string message) =>
        ShowErrorPopupAndThrow(BrnxTermKeys.Remediation.ErrorTitle, BrnxTermKeys.Remediation.Unauthenticated, message, null);

    private static bool IsRemediationPath(UniversalLinkPayload payload) => payload.Path.SequenceEqual(REMEDIATION_UNIVERSAL_LINK_PATH, StringComparer.Ordinal);

    private static string DoesNotExist(string remediationId) => "Unclaimed remediation document with ID " + remediationId + " does not exist.";

    private static string InvalidData(string remediationId) => "Unclaimed remediation document with ID " + remediationId + " does not contain valid data.";
}
