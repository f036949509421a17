using Engine.Core;
using Platform.Device;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.UniversalLinks.Runtime;

/// <summary>
/// Collects the universal links the device hands to the game (the launch link and later ones) in a queue
/// without duplicates and of at most <see cref="MaxQueuedLinks"/>, and, when the game's links manager asks (<see cref="ProcessUniversalLink"/>), offers
/// the head link to the processor assets until one handles it. Only https links on the app's own domain (or
/// a subdomain of it) ever reach a processor. One controller lives in the scene that holds it; a second
/// one destroys its own object. Main thread only.
/// </summary>
public sealed partial class UniversalLinksController : SceneBehaviour
{
    private const string _UNIVERSAL_LINK_PROCESSORS_RESOURCES_PATH = "UniversalLinkProcessors";

    /// <summary>The most links that wait at once; a link arriving while the queue is full is dropped with a warning.</summary>
    public const int MaxQueuedLinks = 32;

    private static Action _onUniversalLinkReceived = delegate { };

    // The last link any controller of this run took, so the next scene's controller does not take it again.
    private static string? _lastTakenUrl;

    private readonly Queue<string> _universalLinksQueue = new();
    private UniversalLinkProcessor[] _universalLinkProcessors = [];
    private bool _isProcessingUniversalLink;
    private bool _subscribed;

    static UniversalLinksController() => StaticState.OnReset(() =>
    {
        _onUniversalLinkReceived = delegate { };
        _lastTakenUrl = null;
    });

    /// <summary>Raised after a new link was queued.</summary>
    public static event Action OnUniversalLinkReceived
    {
        add => _onUniversalLinkReceived += value;
        remove => _onUniversalLinkReceived = (_onUniversalLinkReceived - value) ?? delegate { };
    }

    /// <summary>The live controller, or none.</summary>
    public static UniversalLinksController? Instance => SingleInstance<UniversalLinksController>.Instance;

    public bool HasUniversalLinksToProcess => _universalLinksQueue.Count > 0;

    public bool IsProcessingUniversalLink => _isProcessingUniversalLink;

    /// <summary>The processors, in the order they are offered a link.</summary>
    internal IReadOnlyList<UniversalLinkProcessor> Processors => _universalLinkProcessors;

    /// <summary>The waiting links, head first.</summary>
    internal IReadOnlyCollection<string> QueuedLinks => _universalLinksQueue;

    /// <summary>
    /// Offers the head link to the processors once. True when one handled it. A link that no processor
    /// accepts, that cannot be read or whose processor fails is dropped with a report; one whose processor
    /// answers "not now" stays at the head. Never fails.
    /// </summary>
    public async Task<bool> ProcessUniversalLink()
    {
        if (_isProcessingUniversalLink || _universalLinksQueue.Count == 0) return false;
        var universalLink = _universalLinksQueue.Peek();
        _isProcessingUniversalLink = true;
        var anyAccepted = false;
        try
        {
            var address = ReadAddress(universalLink);
            if (IsAppLink(address))
            {
                var payload = ParseUniversalLinkPayload(address);
                foreach (var processor in _universalLinkProcessors)
                {
                    try
                    {
                        if (!processor.CanProcessUniversalLink(payload)) continue;
                        anyAccepted = true;
                        if (!await processor.ProcessUniversalLink(payload)) continue;
                        Dequeue(universalLink);
                        return true;
                    }
                    catch (Exception e)
                    {
                        Report(new UniversalLinksControllerException(
                            string.Format("Unexpected error processing universal link {0} with processor: {1}. De-queuing universal link.\n{2}",
                                universalLink, processor.AssetName, e),
                            e));
                        Dequeue(universalLink);
                        return false;
                    }
                }
            }
            if (!anyAccepted)
            {
                Report(new UniversalLinksControllerException("No processor can process universal link: " + universalLink));
                Dequeue(universalLink);
            }
            return false;
        }
        catch (Exception e)
        {
            Report(new UniversalLinksControllerException(
                string.Format("Unexpected error processing universal link: {0}\n{1}", universalLink, e), e));
            Dequeue(universalLink);
            return false;
        }
        finally
        {
            _isProcessingUniversalLink = false;
        }
    }

    protected override void Awake()
    {
        if (SingleInstance<UniversalLinksController>.TryClaim(this)) Initialize();
    }

    protected override void OnDestroy()
    {
        if (!SingleInstance<UniversalLinksController>.Holds(this) || !_subscribed) return;
        DeviceServices.DeepLinks.DeepLinkActivated -= OnDeepLinkActivated;
        _subscribed = false;
    }

    private void Initialize()
    {
        _universalLinkProcessors = UniversalLinkProcessorAssets.LoadAll(_UNIVERSAL_LINK_PROCESSORS_RESOURCES_PATH);
        if (_universalLinkProcessors.Length == 0)
            Logger.Log("No universal link processors found in resources folder: " + _UNIVERSAL_LINK_PROCESSORS_RESOURCES_PATH, LogLevel.Warning);
        var deepLinks = DeviceServices.DeepLinks;
        // The service keeps the last link it delivered: a controller of a later scene must not take it again (a link
        // that loads a scene would otherwise load it anew in every scene it opens).
        var last = deepLinks.AbsoluteUrl;
        if (!string.IsNullOrEmpty(last) && last != _lastTakenUrl) OnDeepLinkActivated(last);
        deepLinks.DeepLinkActivated += OnDeepLinkActivated;
        _subscribed = true;
    }

    /// <summary>Queues a link as it came; nothing is read or checked before it is processed.</summary>
    private void OnDeepLinkActivated(string? uri)
    {
        if (string.IsNullOrEmpty(uri)) return;
        _lastTakenUrl = uri;
        if (_universalLinksQueue.Contains(uri, StringComparer.Ordinal)) return;
        if (_universalLinksQueue.Count >= MaxQueuedLinks)
        {
            Logger.Log(string.Format("{0} links are waiting already; a new link was dropped.", MaxQueuedLinks), LogLevel.Warning);
            return;
        }
        _universalLinksQueue.Enqueue(uri);
        _onUniversalLinkReceived();
    }

    // The head link is removed by exactly one way out of a processing call.
    private void Dequeue(string universalLink)
    {
        if (_universalLinksQueue.Count > 0 && ReferenceEquals(_universalLinksQueue.Peek(), universalLink)) _universalLinksQueue.Dequeue();
    }

    private static void Report(UniversalLinksControllerException exception) => Logger.LogException(exception);
}
