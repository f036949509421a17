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

    public static void OnReset(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate) Resets.Add(reset);
    }

    public static void ResetAll()
    {
        Action[] resets;
        lock (Gate) resets = Resets.ToArray();
        foreach (var reset in resets) reset();
    }
}
