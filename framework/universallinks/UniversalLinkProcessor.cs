using System.Text.Json.Serialization;

namespace Quorvanta.UniversalLinks.Runtime;

/// <summary>
/// A handler of universal links, kept as a data asset in the "UniversalLinkProcessors" resources folder
/// (<see cref="UniversalLinkProcessorAssets"/>). The links controller offers each link to its processors in
/// turn until one handles it.
/// </summary>
public abstract class UniversalLinkProcessor
{
    private string? _assetName;

    /// <summary>The asset's name (its file name), as the controller's reports show it.</summary>
    [JsonIgnore]
    public string AssetName
    {
        get => _assetName ?? GetType().Name;
        internal set => _assetName = value;
    }

    /// <summary>Whether this processor is responsible for the payload; answered at once.</summary>
    public abstract bool CanProcessUniversalLink(UniversalLinkPayload universalLinkPayload);

    /// <summary>
    /// Handles the payload. True: handled, the link leaves the queue. False: not now, the link stays at the
    /// head of the queue and is offered again on the next processing call. An error drops the link.
    /// </summary>
    public abstract Task<bool> ProcessUniversalLink(UniversalLinkPayload universalLinkPayload);

    public override string ToString() => AssetName;
}
