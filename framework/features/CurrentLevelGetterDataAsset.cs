namespace Quorvanta.Features.Runtime;

/// <summary>The asset through which unlockable features read the player's level; the game supplies it.</summary>
public abstract class CurrentLevelGetterDataAsset
{
    public abstract int GetCurrentLevel();
}
