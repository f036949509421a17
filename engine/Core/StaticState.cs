namespace Engine.Core;

/// <summary>
/// Registry of resets for static state (registries, singletons, counters). Each class with static state
/// registers its reset from its static constructor; the test fixture calls <see cref="ResetAll"/> so
/// tests never leak state into each other.
/// </summary>
public static class StaticState
{
    private static readonly object Gate = new();
    private static readonly List<Action> Resets = new();
    private static int _generation;

    /// <summary>
    /// The run the statics belong to: advanced by every <see cref="ResetAll"/>. Work on another thread remembers
    /// it when it starts (<see cref="StaticRun"/>), so a result that arrives after a reset is dropped instead of
    /// landing in the next run's statics.
    /// </summary>
    public static int Generation => Volatile.Read(ref _generation);

    public static void OnReset(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate) Resets.Add(reset);
    }

    /// <summary>
    /// Ends the current run for work still under way without resetting anything yet: from now on its results
    /// are dropped. The test fixture calls it before it waits for that work, so the wait cannot let one through.
    /// </summary>
    public static void AdvanceGeneration() => Interlocked.Increment(ref _generation);

    public static void ResetAll()
    {
        AdvanceGeneration();
        Action[] resets;
        lock (Gate) resets = Resets.ToArray();
        foreach (var reset in resets) reset();
    }
}
