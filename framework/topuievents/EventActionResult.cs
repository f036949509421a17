using Quorvanta.Utils.Runtime;

namespace Quorvanta.TopUIEvents.Runtime;

/// <summary>The points one recorded action earned.</summary>
public class EventActionResult(string actionId, int experienceGranted)
{
    public string ActionId { get; } = actionId;

    public int ExperienceGranted { get; } = experienceGranted;

    public bool MadeProgress => ExperienceGranted > 0;
}

/// <summary>A recorded action with the level segments its points cover, for the progress bar.</summary>
public sealed class EventActionResultWithLevelProgress(string actionId, int experienceGranted, IReadOnlyList<LevelProgressSegment> levelProgressSegments)
    : EventActionResult(actionId, experienceGranted)
{
    public IReadOnlyList<LevelProgressSegment> LevelProgressSegments { get; } = levelProgressSegments;

    public int StartLevel => LevelProgressSegments[0].Level;

    public int EndLevel => LevelProgressSegments[^1].Level;
}
