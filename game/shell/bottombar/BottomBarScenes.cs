using Engine.Async;
using Engine.Core;
using Quorvanta.Audio.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Shell;

/// <summary>
/// The scene changes the bottom bar's buttons make: a full fade-out load, always allowed to switch, run on the
/// persistent game controller so that it outlives the scene that asked.
/// </summary>
public static class BottomBarScenes
{
    public const string CafeScene = "CafeScene";
    public const string MainScene = "MainScene";
    public const string GardenEventScene = "GardenEventScene";

    /// <summary>Starts the load on the persistent game controller, so that it outlives the scene that asked.</summary>
    public static void LoadOnGameController(string sceneName)
    {
        if (Host(sceneName) is { } host) host.StartRoutine(Load(sceneName));
    }

    /// <summary>
    /// Shows a popup that the board holds: at once where the scene has it (after <paramref name="prepare"/>),
    /// else the board is loaded first (as the story button goes to the cafe) and the popup shows there. So a
    /// bar button behaves the same in every scene that carries the bar.
    /// </summary>
    public static void ShowOnBoard<T>(Func<T?> find, Action<T>? prepare = null) where T : PopupControllerBase
    {
        ArgumentNullException.ThrowIfNull(find);
        if (find() is { } here)
        {
            Show(here, prepare);
            return;
        }
        if (Host(MainScene) is { } host) ShowAfterLoadAsync(host, find, prepare).Forget();
    }

    /// <summary>The OK sound without haptics, which every bar press but the story's plays first.</summary>
    public static void PlayPressSound() => SoundEffectsManager.Instance?.PlayOkSound(false);

    private static async Task ShowAfterLoadAsync<T>(Startup.GameControllerScript host, Func<T?> find, Action<T>? prepare) where T : PopupControllerBase
    {
        try
        {
            await host.StartRoutine(Load(MainScene)).Completion;
            T? found = null;
            await Frames.WaitUntil(() => !SceneManagerHelper.SceneChangeInProgress && (found = find()) != null, host.DestroyCancellationToken);
            Show(found!, prepare);
        }
        catch (OperationCanceledException)
        {
            // The run ended before the board came.
        }
        catch (Exception e)
        {
            Logger.LogException(e);
        }
    }

    private static void Show<T>(T popup, Action<T>? prepare) where T : PopupControllerBase
    {
        prepare?.Invoke(popup);
        PopupManagerController.Instance?.ShowPopupIfNotEnqueued(popup, true);
    }

    private static System.Collections.IEnumerator Load(string sceneName) => SceneManagerHelper.LoadYourAsyncSceneWithFullFadeOut(sceneName, () => true);

    private static Startup.GameControllerScript? Host(string sceneName)
    {
        var host = Startup.GameControllerScript.Instance;
        if (host == null) Logger.Log("BottomBarScenes.LoadOnGameController: there is no GameControllerScript to load " + sceneName + " on.", LogLevel.Error);
        return host;
    }
}
