namespace Quorvanta.Utils.Runtime;

/// <summary>Cuts a points gain into one segment per level it touches, so a bar can fill each level in turn.</summary>
public sealed class LevelSegmentCalculator
{
    private readonly ILevelXpRequirementGetter _levelXpRequirementGetter;

    public LevelSegmentCalculator(ILevelXpRequirementGetter levelXpRequirementGetter)
    {
        _levelXpRequirementGetter = levelXpRequirementGetter
            ?? throw new ArgumentNullException(nameof(levelXpRequirementGetter), "levelXpRequirementGetter cannot be null");
    }

    /// <summary>
    /// Segments in level order, never empty; the levels gained are the last segment's level minus
    /// <paramref name="currentLevel"/>. A level without a positive requirement counts as the last level and
    /// ends the split, so data that never runs out of zero-point levels cannot keep it going for ever.
    /// </summary>
    public List<LevelProgressSegment> GenerateLevelProgressSegments(int currentLevel, int currentExperience, int experienceEarned)
    {
        var segments = new List<LevelProgressSegment>();
        int level = currentLevel;
        int current = currentExperience;
        int earned = experienceEarned;
        int? need = Requirement(level);
        if (need == null)
        {
            segments.Add(new LevelProgressSegment(level, current, current, 0));
            return segments;
        }
        while (true)
        {
            int required = need.Value;
            if (current + earned < required)
            {
                segments.Add(new LevelProgressSegment(level, current, current + earned, required));
                return segments;
            }
            segments.Add(new LevelProgressSegment(level, current, required, required));
            earned = current + earned - required;
            current = 0;
            level++;
            need = Requirement(level);
            if (need == null)
            {
                segments.Add(new LevelProgressSegment(level, 0, earned, 0));
                return segments;
            }
        }
    }

    private int? Requirement(int level)
    {
        int? need = _levelXpRequirementGetter.GetXpForNextLevel(level);
        return need is > 0 ? need : null;
    }
}
