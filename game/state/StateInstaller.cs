using Brewnix.FeatureFlags;
using Brewnix.Scenes;

namespace Brewnix.State;

/// <summary>The game state's scene services: the per-level feature flags on every board.</summary>
public static class StateInstaller
{
    public static void Install(GameComposition game) =>
        game.BoardScenes.Add<FeatureFlagsController>(GameComposition.OnOwnObject<FeatureFlagsController>());
}
