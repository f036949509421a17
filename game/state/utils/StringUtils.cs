using System.Globalization;

namespace Brewnix.Utils;

/// <summary>Small text helpers used across the game.</summary>
public static class StringUtils
{
    /// <summary>
    /// The first two characters of <paramref name="target"/>, or "" when it is null or shorter. An item id
    /// yields the two-letter code of its merge line this way.
    /// </summary>
    public static string GetFirstTwoCharacters(string? target) =>
        target is { Length: >= 2 } ? target.Substring(0, 2) : "";

    /// <summary>The value with group separators of the current culture and no decimals.</summary>
    public static string ValueWithComma(int value) => string.Format(CultureInfo.CurrentCulture, "{0:n0}", value);

    /// <summary>The value rounded to a whole number, with group separators of the current culture.</summary>
    public static string ValueWithComma(float value) => string.Format(CultureInfo.CurrentCulture, "{0:n0}", value);

    /// <summary>
    /// A compact number in the invariant culture: billions with up to three decimals ("2.147B"), millions
    /// with up to two ("1.23M"), plain integers from -9,990 to 9,999, otherwise thousands with one decimal
    /// ("12.3K"). The last shown decimal is rounded half away from zero.
    /// </summary>
    public static string ToKMB(int num)
    {
        var invariant = CultureInfo.InvariantCulture;
        if (num < -999_999_999 || num > 999_999_999) return Compact(num, 1_000_000_000m, 3, "B");
        if (num < -999_999 || num > 999_999) return Compact(num, 1_000_000m, 2, "M");
        if (num >= -9_990 && num <= 9_999) return num.ToString(invariant);
        return Compact(num, 1_000m, 1, "K");
    }

    // Decimal arithmetic keeps the division exact, so the rounding sees the true digits.
    private static string Compact(int num, decimal divisor, int decimals, string suffix)
    {
        var scaled = Math.Round(num / divisor, decimals, MidpointRounding.AwayFromZero);
        return scaled.ToString("0." + new string('#', decimals), CultureInfo.InvariantCulture) + suffix;
    }
}
