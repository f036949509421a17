using Brewnix.State;

namespace Brewnix.Features;

/// <summary>The player's current level for the features that unlock by level.</summary>
public class BrewnixCurrentLevelGetterDataAsset : Quorvanta.Features.Runtime.CurrentLevelGetterDataAsset
{
    /// <summary>The loaded user state's level; 0 before a save manager exists.</summary>
    public override int GetCurrentLevel() => SaveManager.Instance?.CurrentLevel ?? 0;
}
