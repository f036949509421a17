using Brewnix.Startup;
using Engine.Async;
using Quorvanta.Purchasing.Runtime;

namespace Brewnix.Shop;

/// <summary>The game's gate for queued purchases: open once the preloader has gone.</summary>
public sealed class BrewnixProcessQueuedPurchasesInitalizer : ProcessQueuedPurchasesInitializer
{
    public override Task AwaitUntilReadyToProcessQueuedPurchases(CancellationToken cancellationToken = default) =>
        Frames.WaitUntil(() => PreloaderControllerScript.Instance == null, cancellationToken);
}
