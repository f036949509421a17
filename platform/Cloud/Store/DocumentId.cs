using System.Text;

namespace Platform.Cloud.Store;

/// <summary>
/// The one rule for a collection or document id, wherever it comes from (the game's constants, a user id, a
/// link's value, a content file): not empty, not "." or "..", no "/", no control character (NUL included), at
/// most <see cref="MaxBytes"/> bytes of UTF-8, and not a reserved "__…__" id.
/// </summary>
public static class DocumentId
{
    /// <summary>The longest id, in bytes of UTF-8.</summary>
    public const int MaxBytes = 1500;

    public static bool IsValid(string? id) => id != null && Refusal(id) == null;

    /// <summary>Why <paramref name="id"/> cannot stand as one path segment; null when it can.</summary>
    public static string? Refusal(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        if (id.Length == 0) return "Empty id.";
        if (id is "." or "..") return $"The id '{id}' is not allowed.";
        if (id.Contains('/')) return $"The id '{Shown(id)}' may not contain '/'.";
        if (id.Any(char.IsControl)) return $"The id '{Shown(id)}' holds a control character.";
        var bytes = Encoding.UTF8.GetByteCount(id);
        if (bytes > MaxBytes) return $"An id of {bytes} bytes is longer than the {MaxBytes} allowed.";
        if (id.Length >= 4 && id.StartsWith("__", StringComparison.Ordinal) && id.EndsWith("__", StringComparison.Ordinal))
            return $"The id '{Shown(id)}' is reserved: ids of the form __…__ are not allowed.";
        return null;
    }

    /// <summary>An id as it may appear in a message: control characters escaped, long ids cut.</summary>
    internal static string Shown(string text)
    {
        var cut = text.Length > 200 ? text[..200] + "…" : text;
        return string.Concat(cut.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));
    }
}
