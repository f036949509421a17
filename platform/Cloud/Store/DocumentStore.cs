using Engine.Async;
using Engine.Core;
using Microsoft.Data.Sqlite;
using Platform.Cloud.Storage;

namespace Platform.Cloud.Store;

/// <summary>
/// The document database: documents by path in collections (nested collections below documents), reads,
/// whole-document and merging writes, deletes, queries, transactions and server timestamps, kept in the
/// cloud folder's SQLite database. Every read is checked against the store's access rules first and every
/// commit inside the database, against the documents as they are then; the game gets a store with the client
/// rules from its <see cref="CloudApp"/>. A read that has not finished after <see cref="ReadTimeout"/> (a
/// database held locked by another process) fails with <see cref="StoreErrorCode.DeadlineExceeded"/>. Calls
/// run on the thread pool and the returned tasks resume on the caller's context.
/// </summary>
public sealed class DocumentStore
{
    public const int MaxTransactionAttempts = 5;

    /// <summary>How long a read may take, on the engine's clock.</summary>
    public static readonly TimeSpan DefaultReadTimeout = TimeSpan.FromSeconds(10);

    static DocumentStore() => StaticState.OnReset(() => ReadTimeout = DefaultReadTimeout);

    /// <summary>
    /// The read time-out in force. Headless tests lengthen it: their frames move the engine's clock far faster
    /// than the store's worker threads run, so a read that is merely slow on a busy machine would time out.
    /// </summary>
    public static TimeSpan ReadTimeout { get; set; } = DefaultReadTimeout;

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
        AuthorizeWrites(documents.Select(d => new DocumentWrite(d.Path, DocumentWriteKind.Set, [])).ToList(), _ => null);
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
            try
            {
                await Run(() => _database.Write((c, t) => CommitChecked(c, t, transaction.Writes, transaction.ReadVersions)));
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

    internal Task<DocumentSnapshot> GetAsync(DocumentReference reference) => WithReadTimeout(reference.DocumentPath, async () =>
    {
        await Faults.BeforeCallAsync(isWrite: false);
        return await ReadStoredAsync(reference);
    });

    /// <summary>A read without a fault check, used inside transactions.</summary>
    internal Task<DocumentSnapshot> ReadDocumentAsync(DocumentReference reference) =>
        WithReadTimeout(reference.DocumentPath, () => ReadStoredAsync(reference));

    internal Task<QuerySnapshot> QueryAsync(Query query) => WithReadTimeout(query.CollectionPath, async () =>
    {
        await Faults.BeforeCallAsync(isWrite: false);
        AuthorizeRead(query.CollectionPath);
        return await Run(() => query.Evaluate(_database.Read(c => DocumentTable.List(c, query.CollectionPath.Text))));
    });

    internal async Task WriteAsync(DocumentWrite write)
    {
        await Faults.BeforeCallAsync(isWrite: true);
        await Run(() => _database.Write((c, t) => CommitChecked(c, t, [write], null)));
    }

    private async Task<DocumentSnapshot> ReadStoredAsync(DocumentReference reference)
    {
        AuthorizeRead(reference.DocumentPath);
        return await Run(() => new DocumentSnapshot(reference, _database.Read(c => DocumentTable.Get(c, null, reference.Path))).Decode());
    }

    /// <summary>
    /// Runs <paramref name="read"/> and gives up on it after <see cref="ReadTimeout"/>; the abandoned read ends
    /// on its own and its result is dropped.
    /// </summary>
    private static async Task<T> WithReadTimeout<T>(DocumentPath path, Func<Task<T>> read)
    {
        var running = read();
        try
        {
            return await running.WaitAsync(ReadTimeout, Clock.Provider);
        }
        catch (TimeoutException e)
        {
            _ = running.ContinueWith(static t => _ = t.Exception, CancellationToken.None,
                TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            throw new DocumentStoreException(StoreErrorCode.DeadlineExceeded,
                $"The read of {path} did not finish within {ReadTimeout.TotalSeconds:0.#} s.", e);
        }
    }

    /// <summary>
    /// Commits the writes when what the transaction read is unchanged (else a conflict, and the body runs again)
    /// and the rules allow them on the documents as they are now.
    /// </summary>
    private DateTimeOffset CommitChecked(CloudConnection connection, SqliteTransaction transaction,
        IReadOnlyList<DocumentWrite> writes, IReadOnlyDictionary<string, long>? readVersions)
    {
        DocumentTable.CheckVersions(connection, transaction, readVersions);
        AuthorizeWrites(writes, path => DocumentTable.Get(connection, transaction, path.Text));
        return DocumentTable.Commit(connection, transaction, writes, readVersions);
    }

    internal void CheckOwnReference(DocumentReference reference)
    {
        if (!ReferenceEquals(reference.Store, this))
            throw new ArgumentException("The document belongs to another store.", nameof(reference));
    }

    private void AuthorizeRead(DocumentPath path)
    {
        if (!_access.AllowsRead(path))
            throw new DocumentStoreException(StoreErrorCode.PermissionDenied, $"Missing or insufficient permissions to read {path}.");
    }

    private void AuthorizeWrites(IReadOnlyList<DocumentWrite> writes, Func<DocumentPath, StoredDocument?> stored)
    {
        if (_access.RefuseWrites(writes, stored) is { } refusal) throw new DocumentStoreException(StoreErrorCode.PermissionDenied, refusal);
    }

    private static async Task<T> Run<T>(Func<T> work)
    {
        try
        {
            return await WorkerTasks.Run(work);
        }
        catch (Exception e) when (SqliteErrors.IsStorageFailure(e))
        {
            throw SqliteErrors.ToStoreError(e);
        }
    }
}
