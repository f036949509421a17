using Brewnix.Startup;
using Brewnix.Tutorial;
using Engine.Async;
using Engine.Core;

namespace Brewnix.Shell;

/// <summary>
/// When the popup queue and universal links may start: in a game scene after the preloader has finished,
/// one frame later, and once a tutorial controller exists and shows no overlay step. A scene without a
/// tutorial controller never opens it.
/// </summary>
public static class GameSceneStartGate
{
    /// <summary>The build index of the first game scene (0 is the start scene, 1 the preloader).</summary>
    public const int FirstGameSceneBuildIndex = 2;

    /// <summary>The preloader is gone or loaded, and a game scene is active.</summary>
    public static bool IsPreloaderFinishedInGameScene =>
        (PreloaderControllerScript.Instance is not { } preloader || preloader.IsLoaded)
        && SceneManager.ActiveScene.BuildIndex >= FirstGameSceneBuildIndex;

    public static bool IsTutorialReady => TutorialControllerScript.Instance is { IsShowingOverlayTutorialStep: false };

    /// <summary>Completes when the gate opens; each wait is tested once per frame.</summary>
    public static async Task WaitUntilOpen(CancellationToken cancellationToken = default)
    {
        await Frames.WaitUntil(() => IsPreloaderFinishedInGameScene, cancellationToken);
        await Frames.NextFrame(cancellationToken);
        await Frames.WaitUntil(() => IsTutorialReady, cancellationToken);
    }
}
