namespace Quorvanta.Utils.Runtime;

public interface ILevelXpRequirementGetter
{
    /// <summary>Points needed to complete <paramref name="currentLevel"/>, counted from 0 within it; null on the last level.</summary>
    int? GetXpForNextLevel(int currentLevel);
}
