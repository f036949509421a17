namespace Quorvanta.Purchasing.Runtime;

/// <summary>Where the store's start stands: waiting for its answer, started, or failed for the rest of the run.</summary>
public enum InitializationResult
{
    Pending = 0,
    Success = 1,
    Failure = 2,
}
