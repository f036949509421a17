using Engine.Core;
using Platform.Device;

namespace Quorvanta.UniversalLinks.Runtime;

/// <summary>
/// Stand-in until the universal-link queue is built: it queues the links the device hands over (without
/// duplicates) and, when asked to process one, logs the head link and drops it, as the real queue does
/// with a link that no processor takes. One controller per scene; a second destroys its own object.
/// </summary>
public sealed class UniversalLinksController : SceneBehaviour
{
    private static UniversalLinksController? _instance;

    private readonly Queue<string> _universalLinksQueue = new();
    private bool _isProcessingUniversalLink;
    private bool _subscribed;

    static UniversalLinksController() => StaticState.OnReset(() => _instance = null);

    public static UniversalLinksController? Instance => _instance is { IsDestroyed: false } live ? live : null;

    public bool HasUniversalLinksToProcess => _universalLinksQueue.Count > 0;

    public bool IsProcessingUniversalLink => _isProcessingUniversalLink;

    /// <summary>Takes the head link; no processor exists yet, so it is logged and dropped. False.</summary>
    public Task<bool> ProcessUniversalLink()
    {
        if (_isProcessingUniversalLink || _universalLinksQueue.Count == 0) return Task.FromResult(false);
        _isProcessingUniversalLink = true;
        try
        {
            Logger.Log("No processor can process universal link: " + _universalLinksQueue.Dequeue(), LogLevel.Warning);
            return Task.FromResult(false);
        }
        finally
        {
            _isProcessingUniversalLink = false;
        }
    }

    protected override void Awake()
    {
        if (Instance is { } live && live != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        _instance = this;
        var deepLinks = DeviceServices.DeepLinks;
        if (!string.IsNullOrEmpty(deepLinks.AbsoluteUrl)) OnDeepLinkActivated(deepLinks.AbsoluteUrl);
        deepLinks.DeepLinkActivated += OnDeepLinkActivated;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
        if (!_subscribed) return;
        DeviceServices.DeepLinks.DeepLinkActivated -= OnDeepLinkActivated;
        _subscribed = false;
    }

    private void OnDeepLinkActivated(string? uri)
    {
        if (string.IsNullOrEmpty(uri) || _universalLinksQueue.Contains(uri, StringComparer.Ordinal)) return;
        _universalLinksQueue.Enqueue(uri);
    }
}
