using Engine.Async;
using Engine.Core;

namespace Platform.Device.DeepLinks;

/// <summary>
/// The desktop's deep links: the launch link comes from the command line (--link URL); later links come
/// from other game instances through the private link socket in the data folder (<see cref="DeepLinkEndpoint"/>)
/// and are delivered on the main thread. At most <see cref="MaxWaitingLinks"/> of them wait for the main
/// thread at a time; a sender beyond that is refused.
/// </summary>
public sealed class DeepLinkService : IDeepLinkService, IDisposable
{
    /// <summary>Links received from the socket and not yet delivered on the main thread.</summary>
    public const int MaxWaitingLinks = 16;

    private readonly object _gate = new();
    private DeepLinkEndpoint? _endpoint;
    private bool _disposed;
    private int _waiting;

    public string AbsoluteUrl { get; private set; } = "";

    public event Action<string>? DeepLinkActivated;

    /// <summary>Whether links from other instances reach this game.</summary>
    public bool IsListening
    {
        get { lock (_gate) return _endpoint != null; }
    }

    /// <summary>
    /// For a second instance started with a link: hands <paramref name="url"/> to the game already running on
    /// this data folder. True when it took the link (this instance should then exit).
    /// </summary>
    public static bool TryHandOverToRunningInstance(string url) => DeepLinkHandover.TrySend(DataFolder.Path, url);

    /// <summary>Takes the launch link (may be null) and starts listening for later ones in the data folder.</summary>
    public void Start(string? launchUrl)
    {
        TakeLaunchLink(launchUrl);
        lock (_gate) _disposed = false;
        Listen();
    }

    /// <summary>
    /// The app's start: takes the launch link now and opens the link socket on a worker thread, so its first use
    /// (tens of milliseconds) stays off the way to the first frame. The task ends once it listens (or cannot).
    /// </summary>
    public Task StartInBackground(string? launchUrl)
    {
        TakeLaunchLink(launchUrl);
        return WorkerTasks.Run(Listen);
    }

    private void TakeLaunchLink(string? launchUrl)
    {
        if (launchUrl == null) return;
        var refusal = DeepLinkMessage.Check(launchUrl);
        if (refusal == null) AbsoluteUrl = launchUrl;
        else EngineConsole.LogWarning($"Ignored the launch link: {refusal}.");
    }

    private void Listen()
    {
        lock (_gate)
        {
            if (_endpoint != null || _disposed) return;
            _endpoint = DeepLinkEndpoint.TryStart(DataFolder.Path, TryQueue);
        }
    }

    /// <summary>Queues a link from the socket for the main thread; false when too many wait already (any thread).</summary>
    private bool TryQueue(string url)
    {
        if (Interlocked.Increment(ref _waiting) > MaxWaitingLinks)
        {
            Interlocked.Decrement(ref _waiting);
            return false;
        }
        MainThread.Post(() =>
        {
            Interlocked.Decrement(ref _waiting);
            Activate(url);
        });
        return true;
    }

    /// <summary>Delivers a link as if the system had handed it over (main thread).</summary>
    public void Activate(string url)
    {
        var refusal = DeepLinkMessage.Check(url);
        if (refusal != null)
        {
            EngineConsole.LogWarning($"Ignored a link: {refusal}.");
            return;
        }
        AbsoluteUrl = url;
        var handlers = DeepLinkActivated;
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action<string>)handler)(url); }
            catch (Exception e) { EngineConsole.LogException(e); }
        }
    }

    /// <summary>Stops listening; a listen still starting in the background then does not start.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _endpoint?.Dispose();
            _endpoint = null;
        }
    }
}
