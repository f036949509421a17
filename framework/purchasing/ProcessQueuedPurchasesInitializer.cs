namespace Quorvanta.Purchasing.Runtime;

/// <summary>The game's gate: queued purchases are granted only once this completes.</summary>
public abstract class ProcessQueuedPurchasesInitializer
{
    /// <param name="cancellationToken">The store front's lifetime: ends the wait when the front goes.</param>
    public abstract Task AwaitUntilReadyToProcessQueuedPurchases(CancellationToken cancellationToken = default);
}
