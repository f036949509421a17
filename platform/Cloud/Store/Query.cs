namespace Platform.Cloud.Store;

/// <summary>
/// The documents of one collection that pass every filter. Results are ordered by document id, or, with a
/// greater-than filter, by that field and then by id. Values are compared by kind: numbers with numbers,
/// timestamps with timestamps, strings with strings.
/// </summary>
public class Query
{
    private readonly IReadOnlyList<QueryFilter> _filters;

    internal Query(DocumentStore store, DocumentPath collectionPath, IReadOnlyList<QueryFilter> filters)
    {
        Store = store;
        CollectionPath = collectionPath;
        _filters = filters;
    }

    public DocumentStore Store { get; }

    internal DocumentPath CollectionPath { get; }

    public Query WhereEqualTo(string field, object? value) => With(field, QueryOperator.EqualTo, value);

    /// <summary>Documents whose <paramref name="field"/> is later or larger than <paramref name="value"/> (a timestamp, number or string).</summary>
    public Query WhereGreaterThan(string field, object value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return With(field, QueryOperator.GreaterThan, value);
    }

    public Task<QuerySnapshot> GetSnapshotAsync() => Store.QueryAsync(this);

    /// <summary>The result over the collection's stored documents; the store runs it on its worker, where the fields are decoded.</summary>
    internal QuerySnapshot Evaluate(IEnumerable<StoredDocument> stored)
    {
        var documents = stored
            .Select(row => new DocumentSnapshot(new DocumentReference(Store, CollectionPath.StoredChild(row.Id)), row))
            .Where(d => _filters.All(f => f.Matches(d.Fields)))
            .Select(d => d.Decode())
            .ToList();
        var ordering = _filters.FirstOrDefault(f => f.Operator == QueryOperator.GreaterThan);
        if (ordering != null)
            documents.Sort((a, b) => FieldComparer.Compare(a.Fields[ordering.Field], b.Fields[ordering.Field]) is { } order and not 0
                ? order
                : string.CompareOrdinal(a.Id, b.Id));
        return new QuerySnapshot(this, documents);
    }

    private Query With(string field, QueryOperator op, object? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(field);
        var normalized = FieldValues.Normalize(value);
        if (normalized is ServerTimestampSentinel) throw new ArgumentException("A server timestamp cannot be a query value.", nameof(value));
        return new Query(Store, CollectionPath, [.. _filters, new QueryFilter(field, op, normalized)]);
    }
}
