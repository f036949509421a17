/*
 * Pairs a name with one value, stored in the slot that Kind selects. The constructor is private,
 * so the three factories decide the kind and fill the unused slots with null or 0; read Kind
 * before any value.
 */
namespace Platform.Cloud.Telemetry;

/// <summary>One named, typed parameter of an analytics event: text, 64-bit integer or double.</summary>
public readonly record struct AnalyticsEventParameter
{
    private AnalyticsEventParameter(string name, AnalyticsParameterKind kind, string? text, long integer, double number)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Kind = kind;
        TextValue = text;
        IntegerValue = integer;
        NumberValue = number;
    }

    public string Name { get; }

    public AnalyticsParameterKind Kind { get; }

    public string? TextValue { get; }

    public long IntegerValue { get; }

    public double NumberValue { get; }

    /// <summary>
    /// A null value becomes empty text, so TextValue is null only for the other kinds.
    /// </summary>
    public static AnalyticsEventParameter Text(string name, string value) => new(name, AnalyticsParameterKind.Text, value ?? "", 0, 0);

    public static AnalyticsEventParameter Integer(string name, long value) => new(name, AnalyticsParameterKind.Integer, null, value, 0);

    /// <summary>
    /// NaN and infinities are accepted; AnalyticsService writes them as strings.
    /// </summary>
    public static AnalyticsEventParameter Number(string name, double value) => new(name, AnalyticsParameterKind.Number, null, 0, value);
}
