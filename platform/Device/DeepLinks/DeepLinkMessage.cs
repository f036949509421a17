using System.Text;

namespace Platform.Device.DeepLinks;

/// <summary>
/// What may travel over the link socket: one address per connection, UTF-8, at most
/// <see cref="MaxBytes"/> bytes, no control characters. The receiver answers "ok" or "refused: reason".
/// </summary>
public static class DeepLinkMessage
{
    public const int MaxBytes = 4096;

    internal const string Accepted = "ok";
    internal const string RefusedPrefix = "refused: ";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The address held in <paramref name="bytes"/>, or null with the reason it is refused.</summary>
    public static string? Decode(ReadOnlySpan<byte> bytes, out string? refusal)
    {
        if (bytes.Length > MaxBytes)
        {
            refusal = $"longer than {MaxBytes} bytes";
            return null;
        }
        string text;
        try { text = StrictUtf8.GetString(bytes); }
        catch (DecoderFallbackException)
        {
            refusal = "not valid UTF-8";
            return null;
        }
        refusal = Check(text);
        return refusal == null ? text : null;
    }

    /// <summary>The UTF-8 form of <paramref name="url"/>, or null with the reason it cannot be sent.</summary>
    public static byte[]? Encode(string url, out string? refusal)
    {
        refusal = Check(url);
        if (refusal != null) return null;
        var bytes = StrictUtf8.GetBytes(url);
        if (bytes.Length > MaxBytes)
        {
            refusal = $"longer than {MaxBytes} bytes";
            return null;
        }
        return bytes;
    }

    /// <summary>Null when <paramref name="url"/> is a sendable link, else why not.</summary>
    public static string? Check(string? url)
    {
        if (string.IsNullOrEmpty(url)) return "empty";
        foreach (var c in url)
            if (char.IsControl(c)) return "contains control characters";
        if (Encoding.UTF8.GetByteCount(url) > MaxBytes) return $"longer than {MaxBytes} bytes";
        return null;
    }
}
