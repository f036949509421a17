using Platform.Cloud.Storage;

namespace Platform.Cloud.Store;

/// <summary>
/// The document database: documents by path in collections (nested collections below documents), reads,
/// whole-document and merging writes, deletes, queries, transactions and server timestamps, kept in the
/// cloud folder's SQLite database. Every call is checked against the store's access rules first; the game
/// gets a store with the client rules from its <see cref="CloudApp"/>. Calls run on the thread pool and the
/// returned tasks resume on the caller's context.
/// </summary>
public sealed class DocumentStore
{
    public const int MaxTransactionAttempts = 5;

    private readonly CloudDatabase _database;
    private readonly IStoreAccessPolicy _access;

    internal DocumentStore(CloudDatabase database, IStoreAccessPolicy access)
    {
        _database = database;
        _access = access;
        Faults = new FaultInjector<StoreErrorCode>(StoreErrorCode.Unavailable, StoreErrorCode.DeadlineExceeded,
            (code, message) => new DocumentStoreException(code, message));
    }

    public FaultInjector<StoreErrorCode> Faults { get; }

    /// <summary>
    /// Publishes server-data documents (templated ones expanded, their templates recorded) in one transaction,
    /// for the content tool; only a store that may write every document path does it.
    /// </summary>
    internal async Task<List<DateTimeOffset?>> PublishServerDataAsync(IReadOnlyList<Seeding.ServerDataDocument> documents)
    {
        foreach (var document in documents) Authorize(document.Path, StoreAccess.Write);
        await Faults.BeforeCallAsync(isWrite: true);
        return await Run(() => _database.Write((c, t) => Seeding.ServerDataPublisher.Publish(c, t, documents)));
    }

    /// <summary>The collection at <paramref name="path"/> ("serverData", "userData/uid/data").</summary>
    public CollectionReference Collection(string path) => new(this, DocumentPath.Collection(path));

    /// <summary>The document at <paramref name="path"/> ("userData/uid/data/all").</summary>
    public DocumentReference Document(string path) => new(this, DocumentPath.Document(path));

    /// <summary>
    /// Runs <paramref name="body"/>, which reads documents through the transaction and then sets or deletes
    /// documents through it; the writes commit together, and only when nothing the body read has changed
    /// meanwhile. On such a conflict the body runs again, up to <see cref="MaxTransactionAttempts"/> times,
    /// after which the transaction fails with <see cref="StoreErrorCode.Aborted"/>. An error of the body ends
    /// the transaction without writing anything.
    /// </summary>
    public async Task<T> RunTransactionAsync<T>(Func<Transaction, Task<T>> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        await Faults.BeforeCallAsync(isWrite: true);
        for (var attempt = 1; ; attempt++)
        {
            var transaction = new Transaction(this);
            var result = await body(transaction);
            transaction.Close();
            if (transaction.Writes.Count == 0) return result;
            foreach (var write in transaction.Writes) Authorize(write.Path, StoreAccess.Write);
            try
            {
                await Run(() => _database.Write((c, t) => DocumentTable.Commit(c, t, transaction.Writes, transaction.ReadVersions)));
                return result;
            }
            catch (TransactionConflictException) when (attempt < MaxTransactionAttempts)
            {
                // Something the body read has changed: run it again on fresh reads.
            }
            catch (TransactionConflictException conflict)
            {
                throw new DocumentStoreException(StoreErrorCode.Aborted,
                    $"The transaction was given up after {attempt} attempts: {conflict.Message}", conflict);
            }
        }
    }

    public Task RunTransactionAsync(Func<Transaction, Task> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        return RunTransactionAsync(async transaction =>
        {
            await body(transaction);
            return true;
        });
    }

    internal async Task<DocumentSnapshot> GetAsync(DocumentReference reference)
    {
        await Faults.BeforeCallAsync(isWrite: false);
        return await ReadDocumentAsync(reference);
    }

    /// <summary>A read without a fault check, used inside transactions.</summary>
    internal async Task<DocumentSnapshot> ReadDocumentAsync(DocumentReference reference)
    {
        Authorize(reference.DocumentPath, StoreAccess.Read);
        var stored = await Run(() => _database.Read(c => DocumentTable.Get(c, null, reference.Path)));
        return new DocumentSnapshot(reference, stored);
    }

    internal async Task<QuerySnapshot> QueryAsync(Query query)
    {
        await Faults.BeforeCallAsync(isWrite: false);
        Authorize(query.CollectionPath, StoreAccess.Read);
        var stored = await Run(() => _database.Read(c => DocumentTable.List(c, query.CollectionPath.Text)));
        return query.Evaluate(stored);
    }

    internal async Task WriteAsync(DocumentWrite write)
    {
        await Faults.BeforeCallAsync(isWrite: true);
        Authorize(write.Path, StoreAccess.Write);
        await Run(() => _database.Write((c, t) => DocumentTable.Commit(c, t, [write])));
    }

    internal void CheckOwnReference(DocumentReference reference)
    {
        if (!ReferenceEquals(reference.Store, this))
            throw new ArgumentException("The document belongs to another store.", nameof(reference));
    }

    private void Authorize(DocumentPath path, StoreAccess access)
    {
        if (!_access.Allows(path, access))
            throw new DocumentStoreException(StoreErrorCode.PermissionDenied,
                $"Missing or insufficient permissions to {(access == StoreAccess.Read ? "read" : "write")} {path}.");
    }

    private static async Task<T> Run<T>(Func<T> work)
    {
        try
        {
            return await Task.Run(work);
        }
        catch (Exception e) when (SqliteErrors.IsStorageFailure(e))
        {
            throw SqliteErrors.ToStoreError(e);
        }
    }
}
