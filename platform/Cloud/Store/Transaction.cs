/*
 * Collects one attempt's work: reads go to the store at once and leave their version in
 * ReadVersions, while Set, Update and Delete only queue a DocumentWrite in call order. Each of
 * these calls passes through Check first, which stops working once Close has run.
 */
namespace Platform.Cloud.Store;

/// <summary>
/// The reads and writes of one attempt of <see cref="DocumentStore.RunTransactionAsync{T}"/>. Every read comes
/// before the first write; the writes are kept here and committed together when the body returns.
/// </summary>
public sealed class Transaction
{
    private readonly DocumentStore _store;
    private readonly List<DocumentWrite> _writes = [];
    /// <summary>
    /// Keyed by document path, compared ordinally, so paths differing only in case are separate
    /// entries.
    /// </summary>
    private readonly Dictionary<string, long> _readVersions = new(StringComparer.Ordinal);
    private bool _closed;

    internal Transaction(DocumentStore store) => _store = store;

    internal IReadOnlyList<DocumentWrite> Writes => _writes;

    internal IReadOnlyDictionary<string, long> ReadVersions => _readVersions;

    public async Task<DocumentSnapshot> GetSnapshotAsync(DocumentReference reference)
    {
        Check(reference);
        // Queued writes are not in the store yet, so a read after one would not show it.
        if (_writes.Count > 0) throw new InvalidOperationException("A transaction reads every document before its first write.");
        var snapshot = await _store.ReadDocumentAsync(reference);
        // TryAdd keeps the version of the first read: if a document is read at version 3 and again
        // at 5, 3 stays, and the change in between remains detectable.
        _readVersions.TryAdd(reference.Path, snapshot.Version);
        return snapshot;
    }

    public void Set(DocumentReference reference, object data, SetOptions options = SetOptions.Overwrite)
    {
        Check(reference);
        _writes.Add(DocumentWrite.Set(reference.DocumentPath, data, options));
    }

    public void Update(DocumentReference reference, IDictionary<string, object?> fields)
    {
        Check(reference);
        // Fields are normalized now, so input that fails normalization throws here and queues
        // nothing.
        _writes.Add(new DocumentWrite(reference.DocumentPath, DocumentWriteKind.Update, FieldValues.NormalizeFields(fields)));
    }

    public void Delete(DocumentReference reference)
    {
        Check(reference);
        _writes.Add(new DocumentWrite(reference.DocumentPath, DocumentWriteKind.Delete));
    }

    internal void Close() => _closed = true;

    private void Check(DocumentReference reference)
    {
        ArgumentNullException.ThrowIfNull(reference);
        if (_closed) throw new InvalidOperationException("The transaction has ended.");
        _store.CheckOwnReference(reference);
    }
}
