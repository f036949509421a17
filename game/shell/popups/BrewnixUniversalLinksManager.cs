using Engine.Async;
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

    protected override void Start() => OpenWhenReady().Forget();

    // A tick that processes a link holds the next one back until it has ended.
    protected override async Task InternalUpdate()
    {
        if (!_initialized) return;
        var links = UniversalLinksController.Instance;
        if (links == null || links.IsProcessingUniversalLink || !links.HasUniversalLinksToProcess) return;
        await links.ProcessUniversalLink();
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
