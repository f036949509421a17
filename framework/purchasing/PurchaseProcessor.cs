namespace Quorvanta.Purchasing.Runtime;

/// <summary>
/// One grant step of the store front's chain. The front asks every step whether it is ready before it runs
/// the chain, then offers the product to each step in order until one answers true.
/// </summary>
public abstract class PurchaseProcessor
{
    /// <summary>Whether everything this step needs to grant exists now.</summary>
    public abstract bool IsReadyToProcessPurchases();

    /// <summary>Grants the product when it is this step's; true means handled, and the chain stops.</summary>
    public abstract Task<bool> ProcessPurchase(string productId);
}
