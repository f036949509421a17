/// <summary>One named parameter of an analytics event.</summary>
public sealed record AnalyticsParameter(string Key, AnalyticsValue Value);

/// <summary>What an analytics parameter holds: exactly one of a string, a 64-bit integer or a double.</summary>
public readonly struct AnalyticsValue : IEquatable<AnalyticsValue>
{
    public enum ValueKind
    {
        /// <summary>
        /// First member, so it has the value 0: a default AnalyticsValue is a String holding null,
        /// equal to one converted from a null string.
        /// </summary>
        String,
        Long,
        Double,
    }

    private readonly string? _string;
    private readonly long _long;
    private readonly double _double;

    /// <summary>
    /// Private, so values are made by the implicit conversions below, which fill the field that
    /// matches the kind and leave the others null or 0.
    /// </summary>
    private AnalyticsValue(ValueKind kind, string? s, long l, double d)
    {
        Kind = kind;
        _string = s;
        _long = l;
        _double = d;
    }

    public ValueKind Kind { get; }

    /// <summary>
    /// True means only that the kind is String; the value handed out can still be null.
    /// </summary>
    public bool TryGetString(out string? value)
    {
        value = _string;
        return Kind == ValueKind.String;
    }

    /// <summary>
    /// No conversion between kinds: a value made from 2.0 answers false here and gives 0.
    /// </summary>
    public bool TryGetLong(out long value)
    {
        value = _long;
        return Kind == ValueKind.Long;
    }

    public bool TryGetDouble(out double value)
    {
        value = _double;
        return Kind == ValueKind.Double;
    }

    public static implicit operator AnalyticsValue(string? value) => new(ValueKind.String, value, 0, 0);

    /// <summary>
    /// Widened to 64 bits, so an int 5 and a long 5 give equal values.
    /// </summary>
    public static implicit operator AnalyticsValue(int value) => new(ValueKind.Long, null, value, 0);

    public static implicit operator AnalyticsValue(long value) => new(ValueKind.Long, null, value, 0);

    public static implicit operator AnalyticsValue(double value) => new(ValueKind.Double, null, 0, value);

    /// <summary>
    /// Kinds must match first, so long 1 differs from double 1.0. Equals is used for doubles
    /// because, unlike ==, it treats NaN as equal to itself, which keeps such values findable in
    /// hashed collections.
    /// </summary>
    public bool Equals(AnalyticsValue other) => Kind == other.Kind && Kind switch
    {
        ValueKind.String => _string == other._string,
        ValueKind.Long => _long == other._long,
        _ => _double.Equals(other._double),
    };

    public override bool Equals(object? obj) => obj is AnalyticsValue other && Equals(other);

    /// <summary>
    /// Hashes just the kind and the field that Equals compares; change both together.
    /// </summary>
    public override int GetHashCode() => Kind switch
    {
        ValueKind.String => HashCode.Combine(Kind, _string),
        ValueKind.Long => HashCode.Combine(Kind, _long),
        _ => HashCode.Combine(Kind, _double),
    };

    public static bool operator ==(AnalyticsValue left, AnalyticsValue right) => left.Equals(right);

    public static bool operator !=(AnalyticsValue left, AnalyticsValue right) => !left.Equals(right);

    /// <summary>
    /// Invariant culture keeps 1.5 as "1.5" on any device locale.
    /// </summary>
    public override string ToString() => Kind switch
    {
        ValueKind.String => _string ?? "",
        ValueKind.Long => _long.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => _double.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
