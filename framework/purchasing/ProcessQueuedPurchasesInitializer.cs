namespace Quorvanta.Purchasing.Runtime;

/// <summary>The game's gate: queued purchases are granted only once this completes.</summary>
public abstract class ProcessQueuedPurchasesInitializer
{
    public abstract Task AwaitUntilReadyToProcessQueuedPurchases();
}
