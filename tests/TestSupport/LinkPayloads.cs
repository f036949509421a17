using Quorvanta.UniversalLinks.Runtime;

namespace TestSupport;

/// <summary>Universal links taken apart as the links controller does, for tests of the game's link processors.</summary>
public static class LinkPayloads
{
    public static UniversalLinkPayload Parse(string link) => UniversalLinksController.ParseUniversalLinkPayload(link);
}
