namespace Quorvanta.TopUIEvents.Runtime;

/// <summary>The saved progress of one event that recording moves: points inside the current level and levels completed.</summary>
public interface IEventLevelProgress
{
    int CurrentXp { get; }

    int CurrentLevel { get; }

    void SetProgress(int currentXp, int currentLevel);
}
