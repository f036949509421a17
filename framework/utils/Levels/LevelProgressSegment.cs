namespace Quorvanta.Utils.Runtime;

/// <summary>The part of a points gain that one level's bar shows: from start to end, against the level's full length.</summary>
public sealed class LevelProgressSegment
{
    public LevelProgressSegment(int level, int startExperience, int endExperience, int maxExperience)
    {
        Level = level;
        StartExperience = startExperience;
        EndExperience = endExperience;
        MaxExperience = maxExperience;
    }

    public int Level { get; set; }

    public int StartExperience { get; set; }

    public int EndExperience { get; set; }

    /// <summary>The level's requirement; 0 when the level has none.</summary>
    public int MaxExperience { get; set; }

    public override string ToString() => $"({Level}, {StartExperience}, {EndExperience}, {MaxExperience})";
}
