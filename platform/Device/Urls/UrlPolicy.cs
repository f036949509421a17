namespace Platform.Device.Urls;

/// <summary>
/// Which addresses the game may hand to the system: absolute http and https addresses with a host, and
/// mailto links. Everything else (javascript:, file:, custom schemes, relative paths) is refused, so an
/// address from outside cannot start a local program or open a local file.
/// </summary>
public static class UrlPolicy
{
    public static readonly IReadOnlyList<string> AllowedSchemes = [Uri.UriSchemeHttp, Uri.UriSchemeHttps, Uri.UriSchemeMailto];

    /// <summary>The normalised address (spaces, quotes and other unsafe characters percent-escaped), or
    /// null with the reason it is refused.</summary>
    public static string? Normalize(string? url, out string? refusal)
    {
        refusal = null;
        if (string.IsNullOrWhiteSpace(url)) refusal = "the address is empty";
        else if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) refusal = "not an absolute address";
        else if (!AllowedSchemes.Contains(uri.Scheme)) refusal = $"the scheme '{uri.Scheme}' is not allowed";
        else if (uri.Scheme != Uri.UriSchemeMailto && string.IsNullOrEmpty(uri.Host)) refusal = "the address has no host";
        else if (uri.Scheme == Uri.UriSchemeMailto && uri.AbsoluteUri.Length <= "mailto:".Length) refusal = "the mail link has no address";
        else return uri.AbsoluteUri;
        return null;
    }
}
