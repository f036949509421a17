namespace Quorvanta.UniversalLinks.Runtime;

/// <summary>A universal link taken apart for its processors: the path after the app's prefix, and the query.</summary>
public sealed class UniversalLinkPayload
{
    internal UniversalLinkPayload(string[] path, Dictionary<string, string> queryParameters)
    {
        Path = path;
        QueryParameters = queryParameters;
    }

    /// <summary>The path segments in order, without empty ones; still percent-escaped as in the address.</summary>
    public string[] Path { get; }

    /// <summary>The query's parameters, keys and values percent-decoded; empty when the link has no query.</summary>
    public Dictionary<string, string> QueryParameters { get; }

    public override string ToString() =>
        "/" + string.Join('/', Path) + (QueryParameters.Count == 0 ? "" : "?" + string.Join('&', QueryParameters.Select(p => p.Key + "=" + p.Value)));
}
