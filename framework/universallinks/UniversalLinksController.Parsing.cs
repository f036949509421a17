using Quorvanta.Build.Runtime;

namespace Quorvanta.UniversalLinks.Runtime;

public sealed partial class UniversalLinksController
{
    private static Uri ReadAddress(string universalLink) =>
        Uri.TryCreate(universalLink, UriKind.Absolute, out var address)
            ? address
            : throw new UniversalLinksControllerException("Invalid universal link address: " + universalLink);

    /// <summary>
    /// Whether the address is one of the app's own links: https, on the configured domain or a subdomain of it.
    /// Anything else (another host, a look-alike such as "play.brewnix.example.evil", another scheme) is never
    /// offered to a processor. Without a configured domain no link is the app's.
    /// </summary>
    internal static bool IsAppLink(Uri address)
    {
        var domain = AppConfig.Instance?.UniversalLinksDomain?.Trim().TrimEnd('.') ?? "";
        if (domain.Length == 0 || address.Scheme != Uri.UriSchemeHttps) return false;
        var host = address.IdnHost.TrimEnd('.');
        return string.Equals(host, domain, StringComparison.OrdinalIgnoreCase)
            || host.EndsWith("." + domain, StringComparison.OrdinalIgnoreCase);
    }

    internal static UniversalLinkPayload ParseUniversalLinkPayload(string universalLink) => ParseUniversalLinkPayload(ReadAddress(universalLink));

    /// <summary>
    /// Takes an app link apart: its path without the configured prefix (removed once, and only as the leading
    /// segments, so "/game/rmd/game" keeps its last segment and "/gamer" keeps its first), split at "/"; and its
    /// query split at "&amp;" and "=", percent-decoded, each key at most once.
    /// </summary>
    private static UniversalLinkPayload ParseUniversalLinkPayload(Uri address)
    {
        var path = RemovePathPrefix(address.AbsolutePath, AppConfig.Instance?.UniversalLinksPathPrefix);
        if (path.EndsWith('/')) path = path[..^1];
        var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (segments.Length == 0) throw new UniversalLinksControllerException("Invalid universal link path: " + path);

        var parameters = new Dictionary<string, string>(StringComparer.Ordinal);
        if (address.Query.Length == 0) return new UniversalLinkPayload(segments, parameters);
        var query = address.Query.TrimStart('?');
        if (query.Length == 0) throw new UniversalLinksControllerException("Invalid universal link payload: " + query);
        foreach (var part in query.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var pieces = part.Split('=', StringSplitOptions.RemoveEmptyEntries);
            if (pieces.Length != 2) throw new UniversalLinksControllerException("Invalid universal link payload part: " + part);
            // A repeated key throws here and drops the link through the unexpected-error report.
            parameters.Add(Uri.UnescapeDataString(pieces[0]), Uri.UnescapeDataString(pieces[1]));
        }
        return new UniversalLinkPayload(segments, parameters);
    }

    private static string RemovePathPrefix(string path, string? configuredPrefix)
    {
        var prefix = (configuredPrefix ?? "").Trim('/');
        if (prefix.Length == 0) return path;
        prefix = "/" + prefix;
        if (path == prefix) return "/";
        return path.StartsWith(prefix + "/", StringComparison.Ordinal) ? path[prefix.Length..] : path;
    }
}
