using System.Text;
using System.Text.RegularExpressions;

namespace Engine.Localization;

/// <summary>
/// The rule for term names. A term is "Category/Term", where the category may itself hold "/" (as in
/// "BRNX/Shop/Free": category "BRNX/Shop", term "Free"). A valid name is not blank, has no leading or
/// trailing spaces, no empty category part, no rich-text tags, and none of the characters that break
/// table files or format strings: control characters and <c>" \ [ ] { } &lt; &gt; | * # `</c>.
/// </summary>
public static partial class TermNames
{
    private const string Invalid = "\"\\[]{}<>|*#`";

    /// <summary>
    /// The valid term name for any text, such as a label's value: rich-text tags removed, spaces trimmed,
    /// every invalid character (and "/" unless <paramref name="allowCategory"/>) replaced by "_", empty
    /// category parts dropped.
    /// </summary>
    public static string GetValidTermName(string? text, bool allowCategory = false)
    {
        if (string.IsNullOrEmpty(text)) return string.Empty;
        var stripped = Tags().Replace(text, string.Empty).Trim();
        var sb = new StringBuilder(stripped.Length);
        foreach (var c in stripped)
        {
            if (char.IsControl(c) || Invalid.Contains(c) || (c == '/' && !allowCategory)) sb.Append('_');
            else sb.Append(c);
        }
        if (!allowCategory) return sb.ToString();
        var parts = sb.ToString().Split('/', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return string.Join('/', parts);
    }

    /// <summary>Whether <paramref name="term"/> already is a valid term name (categories allowed).</summary>
    public static bool IsValidTermName(string? term) =>
        !string.IsNullOrWhiteSpace(term) && GetValidTermName(term, allowCategory: true) == term;

    /// <summary>Splits "A/B/Term" into category "A/B" and "Term" (no category: empty).</summary>
    public static (string Category, string Term) Split(string term)
    {
        ArgumentNullException.ThrowIfNull(term);
        var slash = term.LastIndexOf('/');
        return slash < 0 ? (string.Empty, term) : (term[..slash], term[(slash + 1)..]);
    }

    [GeneratedRegex("<[^<>]*>")]
    private static partial Regex Tags();
}
