namespace Brewnix.State;

/// <summary>The optional callbacks of one cloud reconciliation (<see cref="FirestoreManager.LoadState"/>).</summary>
public sealed class FirestoreDataLoadCallbacks
{
    /// <summary>The reconciliation failed; nothing was uploaded after the failure.</summary>
    public Func<Task>? OnLoadFailed;

    /// <summary>The local game is about to be uploaded (no cloud copy, or one that is not ahead).</summary>
    public Func<Task>? OnLoadDataNotFound;

    /// <summary>A cloud copy exists and is not ahead of the local game.</summary>
    public Func<Task>? OnLoadNotNeeded;

    /// <summary>A cloud copy was taken and written locally.</summary>
    public Func<Task>? OnLoadComplete;
}
