using Engine.Async;
using Engine.Core;
using Quorvanta.UniversalLinks.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Shell;

/// <summary>
/// Hands the queued universal links to the link queue one at a time, on its throttled tick, once
/// <see cref="GameSceneStartGate"/> has opened for the scene that holds it (the board scene).
/// </summary>
public sealed class BrewnixUniversalLinksManager : QuorvantaSceneBehaviour
{
    /// <summary>The start-up gate has opened; never cleared.</summary>
    public bool _initialized;

    /// <summary>A scene object with the link queue and this manager (for the scene that handles links).</summary>
    public static BrewnixUniversalLinksManager CreateWithQueue(string name = "UniversalLinks")
    {
        var links = new SceneObject(name);
        links.AddComponent<UniversalLinksController>();
        return links.AddComponent<BrewnixUniversalLinksManager>();
    }

    protected override void Start() => OpenWhenReady().Forget();

    // A tick that processes a link holds the next one back until it has ended.
    protected override Task InternalUpdate()
    {
        if (!_initialized) return Task.CompletedTask;
        var links = UniversalLinksController.Instance;
        if (links == null || links.IsProcessingUniversalLink || !links.HasUniversalLinksToProcess) return Task.CompletedTask;
        return links.ProcessUniversalLink();
    }

    private async Task OpenWhenReady()
    {
        try
        {
            await GameSceneStartGate.WaitUntilOpen(DestroyCancellationToken);
            _initialized = true;
        }
        catch (OperationCanceledException)
        {
            // The scene went away before the gate opened.
        }
    }
}
