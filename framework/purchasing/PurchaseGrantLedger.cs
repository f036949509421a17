using Quorvanta.Save.Runtime;

namespace Quorvanta.Purchasing.Runtime;

/// <summary>
/// Reads and writes <see cref="PurchaseGrantsState"/> under <see cref="STATE_KEY"/> and answers whether a
/// transaction was granted or waits for its grant. A purchase waiting for its grant is written at once, even
/// inside a save group (it is the write-ahead record of the grant); the mark of a granted one is written with
/// the save group of its grant when one is open, so the grant and its mark reach the disk as one step. A change
/// whose write failed reports false, so the caller can keep the purchase with the store instead. A player who
/// never bought anything has no files for this record, which is no fault: the load is quiet about it.
/// </summary>
public sealed class PurchaseGrantLedger
{
    public const string STATE_KEY = "purchaseGrantsState";

    private readonly LedgerReference _reference;
    private readonly HashSet<string> _granted = new(StringComparer.Ordinal);
    private PurchaseGrantsState _state;

    public PurchaseGrantLedger()
    {
        _reference = new LedgerReference(() => _state!);
        _state = _reference.LoadOrMigrateState();
        _state.grantedTransactionIds ??= [];
        _state.pendingGrants ??= [];
        _state.pendingGrants.RemoveAll(p => p == null || string.IsNullOrEmpty(p.transactionId) || string.IsNullOrEmpty(p.productId));
        foreach (var id in _state.grantedTransactionIds)
            if (!string.IsNullOrEmpty(id)) _granted.Add(id);
    }

    /// <summary>The purchases waiting for their grant, oldest first.</summary>
    public IReadOnlyList<PendingPurchaseGrant> PendingGrants => _state.pendingGrants;

    public bool IsGranted(string transactionId) => _granted.Contains(transactionId);

    public bool IsPending(string transactionId) => _state.pendingGrants.Exists(p => p.transactionId == transactionId);

    /// <summary>Granted or waiting: the transaction must not be granted again.</summary>
    public bool IsKnown(string transactionId) => IsGranted(transactionId) || IsPending(transactionId);

    /// <summary>Records a verified purchase as waiting for its grant; false (and nothing kept) when it could not be written.</summary>
    public bool TryAddPending(string transactionId, string productId)
    {
        if (IsKnown(transactionId)) return true;
        var grant = new PendingPurchaseGrant { transactionId = transactionId, productId = productId };
        _state.pendingGrants.Add(grant);
        bool saved;
        using (SaveGroup.Outside()) saved = Save();
        if (saved) return true;
        _state.pendingGrants.Remove(grant);
        return false;
    }

    /// <summary>
    /// The grant of <paramref name="transactionId"/> has run: it moves from waiting to granted. Inside a save
    /// group the mark is held with the grant's records (true; the group's end tells whether they were written).
    /// </summary>
    public bool MarkGranted(string transactionId)
    {
        _state.pendingGrants.RemoveAll(p => p.transactionId == transactionId);
        if (_granted.Add(transactionId)) _state.grantedTransactionIds.Add(transactionId);
        return Save();
    }

    private bool Save()
    {
        _reference.Saved = false;
        _reference.Save();
        if (_reference.Saved || SaveGroup.IsHeld(STATE_KEY)) return true;
        Logger.Log("PurchaseGrantLedger: the purchase grants record could not be written.", LogLevel.Error);
        return false;
    }

    private sealed class LedgerReference(Func<PurchaseGrantsState> current) : StateReference<PurchaseGrantsState>(STATE_KEY, current)
    {
        public volatile bool Saved;

        protected override bool MissingFilesAreExpected => true;

        protected override void PostSave() => Saved = true;
    }
}
