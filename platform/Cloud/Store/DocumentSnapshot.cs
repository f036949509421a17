using Platform.Cloud.Store.Mapping;

namespace Platform.Cloud.Store;

/// <summary>
/// A document as it was read: whether it exists, its id, its fields, and typed access to them. The store decodes
/// the stored fields on its worker (<see cref="Decode"/>), so reading them on the main thread parses nothing; every
/// access gets a copy of its own.
/// </summary>
public sealed class DocumentSnapshot
{
    private readonly StoredDocument? _stored;
    private readonly Lazy<Dictionary<string, object?>>? _fields;

    internal DocumentSnapshot(DocumentReference reference, StoredDocument? stored)
    {
        Reference = reference;
        _stored = stored;
        if (stored != null)
            _fields = new Lazy<Dictionary<string, object?>>(() => FieldCodec.Decode(stored.FieldsJson), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public DocumentReference Reference { get; }

    public string Id => Reference.Id;

    public bool Exists => _stored != null;

    /// <summary>The commit time of the document's last write; null when it does not exist.</summary>
    public DateTimeOffset? UpdateTime => _stored?.UpdateTime;

    internal long Version => _stored?.Version ?? 0;

    /// <summary>A fresh copy of all fields (timestamps as UTC <see cref="DateTimeOffset"/>, integers as long, lists, maps); empty when missing.</summary>
    public Dictionary<string, object?> ToDictionary() =>
        _fields == null ? new Dictionary<string, object?>(StringComparer.Ordinal) : FieldValues.Copy(_fields.Value);

    /// <summary>The decoded fields themselves, for the store's own filters; never handed out.</summary>
    internal IReadOnlyDictionary<string, object?> Fields =>
        _fields?.Value ?? (IReadOnlyDictionary<string, object?>)new Dictionary<string, object?>(StringComparer.Ordinal);

    /// <summary>Decodes the stored fields now (on the store's worker); stored fields that cannot be decoded fail their first access instead.</summary>
    internal DocumentSnapshot Decode()
    {
        try
        {
            _ = _fields?.Value;
        }
        catch (System.Text.Json.JsonException)
        {
            // Kept by the lazy value and thrown again where the fields are read, as before decoding moved here.
        }
        return this;
    }

    public bool ContainsField(string field) => ToDictionary().ContainsKey(field);

    /// <summary>The field converted to <typeparamref name="T"/>; throws when it is missing or of another kind.</summary>
    public T GetValue<T>(string field)
    {
        if (!ToDictionary().TryGetValue(field, out var value))
            throw new InvalidOperationException($"The document {Reference.Path} has no field '{field}'.");
        return (T)FieldValueConverter.Convert(value, typeof(T))!;
    }

    /// <summary>False when the field is missing or cannot be read as <typeparamref name="T"/>.</summary>
    public bool TryGetValue<T>(string field, out T value)
    {
        value = default!;
        if (!ToDictionary().TryGetValue(field, out var raw)) return false;
        try
        {
            value = (T)FieldValueConverter.Convert(raw, typeof(T))!;
            return true;
        }
        catch (CloudDataConversionException)
        {
            return false;
        }
    }

    /// <summary>
    /// The document as a [CloudData] record (its id in the [CloudDocumentId] property); null when it does not exist. A value
    /// that does not fit its field fails the whole conversion with a <see cref="CloudDataConversionException"/> naming its place.
    /// </summary>
    public T? ConvertTo<T>() where T : class =>
        _stored == null ? null : (T)CloudDataConverter.FromFields(typeof(T), ToDictionary(), Id);
}
