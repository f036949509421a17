using Engine.Core;
using Engine.Storage;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Save.Runtime;

namespace Quorvanta.Remediation.Runtime;

/// <summary>
/// The local record of claimed compensations that are not granted yet, under the state key
/// "remediationPendingGrants". A claim is written here as soon as its cloud transaction commits and removed
/// once its items are granted, so a game closed in between grants them at its next start instead of losing
/// them (the cloud record is already claimed and cannot be claimed again). A claim handed to a live rewards
/// popup is marked as in hand for this run, so no second popup grants it too. Main thread only.
/// </summary>
public static class RemediationPendingGrants
{
    public const string STATE_KEY = "remediationPendingGrants";

    private static readonly HashSet<string> _inHand = new(StringComparer.Ordinal);
    private static RemediationPendingGrantsState? _state;

    static RemediationPendingGrants() => StaticState.OnReset(() =>
    {
        _state = null;
        _inHand.Clear();
    });

    private static StateReference<RemediationPendingGrantsState> Reference => new(STATE_KEY, () => State);

    private static RemediationPendingGrantsState State => _state ??= Load();

    public static bool HasPendingGrants => State.grants.Count > 0;

    /// <summary>The waiting claims, oldest first (copies).</summary>
    public static IReadOnlyList<RemediationPendingGrant> PendingGrants =>
        State.grants.Select(g => new RemediationPendingGrant { remediationId = g.remediationId, transactions = g.transactions.ToList() }).ToList();

    /// <summary>
    /// Records a claimed compensation, in hand of the caller, and saves at once; a second record of the same
    /// id replaces the first.
    /// </summary>
    public static void Add(string remediationId, IReadOnlyList<InventoryTransaction> transactions)
    {
        ArgumentException.ThrowIfNullOrEmpty(remediationId);
        ArgumentNullException.ThrowIfNull(transactions);
        var grants = State.grants;
        grants.RemoveAll(g => g.remediationId == remediationId);
        grants.Add(new RemediationPendingGrant { remediationId = remediationId, transactions = transactions.ToList() });
        _inHand.Add(remediationId);
        Reference.Save();
    }

    /// <summary>The waiting claims that no popup holds (oldest first), now in hand of the caller.</summary>
    public static List<RemediationPendingGrant> TakeUnhandled()
    {
        var taken = PendingGrants.Where(g => !_inHand.Contains(g.remediationId)).ToList();
        foreach (var grant in taken) _inHand.Add(grant.remediationId);
        return taken;
    }

    /// <summary>Gives claims back that were not granted (their popup went away); a later popup takes them.</summary>
    public static void Release(IEnumerable<string> remediationIds)
    {
        foreach (var id in remediationIds) _inHand.Remove(id);
    }

    /// <summary>Forgets the claims of <paramref name="remediationIds"/> (they were granted) and saves.</summary>
    public static void Remove(IEnumerable<string> remediationIds)
    {
        var ids = remediationIds.ToHashSet(StringComparer.Ordinal);
        _inHand.ExceptWith(ids);
        if (ids.Count == 0 || State.grants.RemoveAll(g => ids.Contains(g.remediationId)) == 0) return;
        Reference.Save();
    }

    /// <summary>Forgets what was read, so the next use reads the files again (as after a restart).</summary>
    internal static void Unload()
    {
        _state = null;
        _inHand.Clear();
    }

    private static RemediationPendingGrantsState Load()
    {
        // Most players never had a claim: no files is simply nothing pending.
        if (!Scrivo.FileExists(STATE_KEY) && !Scrivo.FileExists(STATE_KEY + StateReference<RemediationPendingGrantsState>.BACKUP_FILE_SUFFIX))
            return StateDtoWithDefault<RemediationPendingGrantsState>.Default;
        var state = Reference.LoadOrMigrateState();
        state.grants ??= new List<RemediationPendingGrant>();
        state.grants.RemoveAll(g => g == null || string.IsNullOrEmpty(g.remediationId) || g.transactions == null);
        return state;
    }
}
