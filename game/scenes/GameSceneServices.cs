using Brewnix.Shell;
using Brewnix.Tutorial;
using Quorvanta.Save.Runtime;
using Quorvanta.UniversalLinks.Runtime;

namespace Brewnix.Scenes;

/// <summary>What every game scene holds: the tutorial controller (which also opens the popup queue) and the universal-link queue with its manager.</summary>
public static class GameSceneServices
{
    public static void Install(GameComposition game) => game.GameScenes
        .Add<TutorialControllerScript>(TutorialView.Create)
        .Add(nameof(UniversalLinksController), () => UniversalLinksController.Instance != null, () => BrewnixUniversalLinksManager.CreateWithQueue())
        // A save may fail for a full disk in any scene; the notice needs its handler there.
        .Requires<DiskFullHandler>();
}
