using Brewnix.Shell;
using Brewnix.Tutorial;
using Engine.Core;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Brewnix.Startup;

/// <summary>The builders of the start scene and the preloader scene.</summary>
public static class StartupScenes
{
    /// <summary>The preloader's popups (the terms) draw above its screen.</summary>
    public const int PopupCanvasOrder = 500;

    /// <summary>The start scene: the start-up screen with an empty bar, handing over to the preloader.</summary>
    public static StartSceneController BuildStart(Scene scene)
    {
        var parts = StartupBackdrop.Build("StartScreen");
        return parts.Canvas.SceneObject.AddComponent<StartSceneController>(c => c._slider = parts.Bar);
    }

    /// <summary>
    /// The preloader scene: the same screen driven by the preloader, its tutorial controller and the terms popup.
    /// With <paramref name="servicesAfterFirstFrame"/> (the game's start), the screen shows first: the preloader
    /// makes those services, then the tutorial controller (which holds input through the scene fade's blocker), on
    /// its second frame.
    /// </summary>
    public static PreloaderControllerScript BuildPreloader(Scene scene, Action? servicesAfterFirstFrame = null)
    {
        var parts = StartupBackdrop.Build("PreloaderScreen");
        var preloader = parts.Canvas.SceneObject.AddComponent<PreloaderControllerScript>(p =>
        {
            p._slider = parts.Bar;
            p.versionTxt = parts.Version;
            if (servicesAfterFirstFrame != null)
                p._afterFirstFrame = () =>
                {
                    servicesAfterFirstFrame();
                    AddTutorialController();
                };
        });
        if (servicesAfterFirstFrame == null) AddTutorialController();

        var popups = Ui.Canvas("PreloaderPopups", PopupCanvasOrder);
        TermsAndPrivacyPolicyPopupController.Create(popups.SceneObject);
        return preloader;
    }

    private static void AddTutorialController() => new SceneObject("TutorialController").AddComponent<TutorialControllerScript>();
}
