namespace Platform.Cloud.Store;

/// <summary>One condition of a query on a top-level field; a document without the field never matches.</summary>
internal sealed record QueryFilter(string Field, QueryOperator Operator, object? Value)
{
    public bool Matches(IReadOnlyDictionary<string, object?> fields)
    {
        if (!fields.TryGetValue(Field, out var value)) return false;
        return Operator switch
        {
            QueryOperator.EqualTo => FieldComparer.AreEqual(value, Value),
            QueryOperator.GreaterThan => FieldComparer.Compare(value, Value) > 0,
            _ => false,
        };
    }
}
