using Engine.Core;
using Quorvanta.Audio.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Shell;

/// <summary>The scene changes the bottom bar's buttons make: a full fade-out load, always allowed to switch.</summary>
public static class BottomBarScenes
{
    public const string CafeScene = "CafeScene";
    public const string MainScene = "MainScene";
    public const string GardenEventScene = "GardenEventScene";

    /// <summary>Starts the load on the persistent game controller, so that it outlives the scene that asked.</summary>
    public static void LoadOnGameController(string sceneName)
    {
        var host = Startup.GameControllerScript.Instance;
        if (host == null)
        {
            Logger.Log("BottomBarScenes.LoadOnGameController: there is no GameControllerScript to load " + sceneName + " on.", LogLevel.Error);
            return;
        }
        host.StartRoutine(SceneManagerHelper.LoadYourAsyncSceneWithFullFadeOut(sceneName, () => true));
    }

    /// <summary>The OK sound without haptics, which every bar press but the story's plays first.</summary>
    public static void PlayPressSound() => SoundEffectsManager.Instance?.PlayOkSound(false);
}
