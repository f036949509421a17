namespace Engine.Core;

/// <summary>
/// The run of the statics (<see cref="StaticState.Generation"/>) that a piece of work on another thread began
/// in. A result of that work goes through <see cref="Admits"/> before it is stored in shared state: after a
/// reset it belongs to a run that has ended, and is dropped with a Debug line.
/// </summary>
public readonly struct StaticRun
{
    private readonly int _generation;

    private StaticRun(int generation) => _generation = generation;

    /// <summary>The run now under way; read it when the work starts.</summary>
    public static StaticRun Current => new(StaticState.Generation);

    /// <summary>Whether no reset came since this run was read.</summary>
    public bool IsCurrent => _generation == StaticState.Generation;

    /// <summary>True when the run is still current; otherwise logs at Debug that <paramref name="result"/> was dropped.</summary>
    public bool Admits(string result)
    {
        if (IsCurrent) return true;
        EngineConsole.LogDebug($"Dropped {result}: it was made in a run that has since been reset.");
        return false;
    }
}
