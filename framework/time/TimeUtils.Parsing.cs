using System.Globalization;

namespace Quorvanta.Time.Runtime;

/// <summary>Dates stored as text in designer tables and cloud documents.</summary>
public static partial class TimeUtils
{
    /// <summary>Text form of a time; T and Z are literal.</summary>
    public const string UTC_DATE_TIME_FORMAT = "yyyy-MM-ddTHH:mm:ssZ";

    private const DateTimeStyles UtcStyles = DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal;

    /// <summary>Parsed with the invariant culture; a time without a zone is taken as UTC, and the result is UTC. Malformed text fails.</summary>
    public static DateTime ParseUtcDateTime(string dateString) =>
        DateTime.Parse(dateString, CultureInfo.InvariantCulture, UtcStyles);

    public static DateTime? TryParseUtcDateTime(string? dateString) =>
        DateTime.TryParse(dateString, CultureInfo.InvariantCulture, UtcStyles, out var result) ? result : null;

    /// <summary>Parsed with the current culture.</summary>
    public static DateTimeOffset ParseDateTimeOffset(string dateString) =>
        DateTimeOffset.Parse(dateString, CultureInfo.CurrentCulture);

    public static DateTimeOffset? TryParseDateTimeOffset(string? dateString) =>
        DateTimeOffset.TryParse(dateString, CultureInfo.CurrentCulture, DateTimeStyles.None, out var result) ? result : null;

    /// <summary>True when the two times are strictly less than <paramref name="tolerance"/> apart.</summary>
    public static bool IsWithinTolerance(DateTimeOffset date, DateTimeOffset otherDate, TimeSpan tolerance) =>
        (date - otherDate).Duration() < tolerance;
}
