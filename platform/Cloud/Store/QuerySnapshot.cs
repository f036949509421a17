/*
 * Pairs a query with the list that Query.Evaluate has already filtered, decoded and sorted; count,
 * index and enumeration go straight to that list, so reading a snapshot does not run the query
 * again.
 */
using System.Collections;

namespace Platform.Cloud.Store;

/// <summary>The documents a query found, in the query's order.</summary>
public sealed class QuerySnapshot : IReadOnlyList<DocumentSnapshot>
{
    internal QuerySnapshot(Query query, IReadOnlyList<DocumentSnapshot> documents)
    {
        Query = query;
        Documents = documents;
    }

    public Query Query { get; }

    public IReadOnlyList<DocumentSnapshot> Documents { get; }

    public int Count => Documents.Count;

    public DocumentSnapshot this[int index] => Documents[index];

    public IEnumerator<DocumentSnapshot> GetEnumerator() => Documents.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
