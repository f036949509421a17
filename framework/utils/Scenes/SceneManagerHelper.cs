using System.Collections;
using Engine.Core;

namespace Quorvanta.Utils.Runtime;

/// <summary>
/// The one way to change scene: the next scene loads in the background with its activation held, a
/// full-screen overlay covers the switch, touches are blocked while the change runs, listeners hear when
/// a change begins and ends, and the time it took is reported as the "SceneLoad" analytics event.
/// <para>
/// The loads are routines: start one on an object that survives scene loads. While a change runs every
/// other request is dropped. A routine that is stopped or fails after the change began ends the change
/// (blocker off, end event), so the game never stays blocked.
/// </para>
/// </summary>
public static class SceneManagerHelper
{
    public const float MAX_PROGRESS_BEFORE_SCENE_SWITCH = 0.9f;

    private static SceneStopwatch? _sceneLoadStopwatch;

    static SceneManagerHelper() => StaticState.OnReset(Reset);

    /// <summary>Raised when a change begins; <see cref="CurrentSceneName"/> still names the scene being left.</summary>
    public static event Action OnSceneChangeBeginEvent = delegate { };

    /// <summary>Raised when a change ends.</summary>
    public static event Action OnSceneChangeEndEvent = delegate { };

    /// <summary>Raised with the target just before its background load starts (before <see cref="CurrentSceneName"/> changes).</summary>
    public static event Action<string> OnLoadSceneAsync = delegate { };

    /// <summary>The load of the running change; cleared by the fade variants before the overlay is hidden.</summary>
    public static SceneLoadOperation? CurrentLoadOperation { get; private set; }

    /// <summary>The scene last requested through <see cref="LoadSceneAsync"/>, set when its load starts; none until then.</summary>
    public static string? CurrentSceneName { get; private set; }

    /// <summary>The overlay is being faded in, or activation has been requested.</summary>
    public static bool FadeInProgress { get; private set; }

    public static bool SceneChangeInProgress { get; private set; }

    /// <summary>The target while a change runs, else none.</summary>
    public static string? CurrentlyLoadingSceneName { get; private set; }

    /// <summary>The stopwatch of the last change; kept after it ends.</summary>
    public static SceneStopwatch? SceneLoadStopwatch => _sceneLoadStopwatch;

    public static float CurrentLoadProgress => CurrentLoadOperation?.Progress ?? 0f;

    /// <summary>Progress over the held part of a load, 0..1 (the preloader's bar).</summary>
    public static float CurrentLoadProgressNormalized => Math.Clamp(CurrentLoadProgress / MAX_PROGRESS_BEFORE_SCENE_SWITCH, 0f, 1f);

    private static void Reset()
    {
        CurrentLoadOperation = null;
        CurrentSceneName = null;
        FadeInProgress = false;
        SceneChangeInProgress = false;
        CurrentlyLoadingSceneName = null;
        _sceneLoadStopwatch = null;
        OnSceneChangeBeginEvent = delegate { };
        OnSceneChangeEndEvent = delegate { };
        OnLoadSceneAsync = delegate { };
    }

    /// <summary>Loads without an overlay; <paramref name="activateScene"/> says, each frame once the load is held, whether to switch.</summary>
    public static IEnumerator LoadYourAsyncScene(string sceneName, Func<bool> activateScene)
    {
        ArgumentNullException.ThrowIfNull(activateScene);
        return Change(sceneName, Plain(sceneName, activateScene));
    }

    /// <summary>
    /// The preloader's load: the overlay fades in only once the scene may be switched, then the switch,
    /// <paramref name="onSceneLoadBeforeFadeout"/> (awaited with the new scene active) and the fade out.
    /// </summary>
    public static IEnumerator LoadYourAsyncSceneWithEndFadeOut(string sceneName, Func<bool> isActiveScene, Func<Task>? onSceneLoadBeforeFadeout = null)
    {
        ArgumentNullException.ThrowIfNull(isActiveScene);
        return Change(sceneName, EndFade(sceneName, isActiveScene, onSceneLoadBeforeFadeout));
    }

    /// <summary>
    /// Every other change: the overlay fades in first, then the load, the switch once
    /// <paramref name="isActiveScene"/> allows it, <paramref name="onSceneLoadBeforeFadeout"/> and the fade out.
    /// With the 0.2 s fades a change lasts at least 0.4 s plus the load.
    /// </summary>
    public static IEnumerator LoadYourAsyncSceneWithFullFadeOut(string sceneName, Func<bool> isActiveScene, Func<Task>? onSceneLoadBeforeFadeout = null)
    {
        ArgumentNullException.ThrowIfNull(isActiveScene);
        return Change(sceneName, FullFade(sceneName, isActiveScene, onSceneLoadBeforeFadeout));
    }

    // Drops the request while a change runs; otherwise begins the change, runs its steps and ends it, also
    // when the routine is stopped or a step fails (the engine disposes the running bodies then).
    private static IEnumerator Change(string sceneName, IEnumerator steps)
    {
        if (SceneChangeInProgress) yield break;
        SetSceneChangeInProgress(sceneName, true);
        var finished = false;
        try
        {
            yield return steps;
            finished = true;
            SetSceneChangeInProgress(sceneName, false);
        }
        finally
        {
            if (!finished) EndCutShortChange(sceneName);
        }
    }

    private static IEnumerator Plain(string sceneName, Func<bool> activateScene)
    {
        var load = LoadSceneAsync(sceneName);
        load.AllowSceneActivation = activateScene();
        while (!load.IsDone)
        {
            if (load.Progress >= MAX_PROGRESS_BEFORE_SCENE_SWITCH) load.AllowSceneActivation = activateScene();
            yield return null;
        }
    }

    private static IEnumerator EndFade(string sceneName, Func<bool> isActiveScene, Func<Task>? onSceneLoadBeforeFadeout)
    {
        var load = LoadSceneAsync(sceneName);
        load.AllowSceneActivation = false;
        while (!load.IsDone)
        {
            if (load.Progress >= MAX_PROGRESS_BEFORE_SCENE_SWITCH && !FadeInProgress && isActiveScene())
            {
                FadeInProgress = true;
                yield return ShowOverlay();
                load.AllowSceneActivation = isActiveScene();
            }
            yield return null;
        }
        yield return FinishBehindOverlay(onSceneLoadBeforeFadeout);
    }

    private static IEnumerator FullFade(string sceneName, Func<bool> isActiveScene, Func<Task>? onSceneLoadBeforeFadeout)
    {
        FadeInProgress = true;
        yield return ShowOverlay();
        FadeInProgress = false;
        while (FadeInProgress) yield return null;
        var load = LoadSceneAsync(sceneName);
        load.AllowSceneActivation = false;
        while (!load.IsDone)
        {
            if (load.Progress >= MAX_PROGRESS_BEFORE_SCENE_SWITCH && !FadeInProgress && isActiveScene())
            {
                FadeInProgress = true;
                load.AllowSceneActivation = isActiveScene();
            }
            yield return null;
        }
        yield return FinishBehindOverlay(onSceneLoadBeforeFadeout);
    }

    /// <summary>Raises <see cref="OnLoadSceneAsync"/>, sets <see cref="CurrentSceneName"/> and starts the engine's background load.</summary>
    public static SceneLoadOperation LoadSceneAsync(string sceneName)
    {
        OnLoadSceneAsync(sceneName);
        CurrentSceneName = sceneName;
        CurrentLoadOperation = SceneManager.LoadSceneAsync(sceneName);
        return CurrentLoadOperation;
    }

    /// <summary>Begins (true) or ends (false) a change: log, blocker, flags, timing, event.</summary>
    public static void SetSceneChangeInProgress(string sceneName, bool loadInProgress)
    {
        Logger.Log((loadInProgress ? "Loading scene '" : "Loaded scene '") + sceneName + "'.", LogLevel.Debug);
        var swap = SwapScenesController.Instance;
        if (swap != null) swap.BlockInput(loadInProgress);
        else Logger.Log("SceneManagerHelper: no SwapScenesController; touches are not blocked during the change.", LogLevel.Warning);
        SceneChangeInProgress = loadInProgress;
        CurrentlyLoadingSceneName = loadInProgress ? sceneName : null;
        // Cleared at every end, so a later change that waits for it (the end-fade variant) still shows its overlay.
        if (!loadInProgress) FadeInProgress = false;
        RecordSceneLoadTime(loadInProgress, sceneName);
        if (loadInProgress) OnSceneChangeBeginEvent();
        else OnSceneChangeEndEvent();
    }

    /// <summary>Starts timing a change from the scene being left, or stops it and reports it.</summary>
    public static void RecordSceneLoadTime(bool loadInProgress, string sceneName)
    {
        if (loadInProgress)
        {
            _sceneLoadStopwatch = new SceneStopwatch(CurrentSceneName ?? SceneManager.ActiveScene.Name, sceneName);
            _sceneLoadStopwatch.Start();
            return;
        }
        if (_sceneLoadStopwatch == null) return;
        var watch = _sceneLoadStopwatch;
        watch.Stop();
        Logger.Log(string.Format("Loaded from {0} to {1} in {2}ms.", watch.FromScene, watch.ToScene, watch.ElapsedMilliseconds), LogLevel.Debug);
        AnalyticsReporter.LogEvent("SceneLoad",
        [
            new AnalyticsParameter("SceneLoadTime", watch.ElapsedMilliseconds),
            new AnalyticsParameter("FromScene", watch.FromScene),
            new AnalyticsParameter("ToScene", watch.ToScene),
        ]);
    }

    private static IEnumerator ShowOverlay()
    {
        var swap = SwapScenesController.Instance;
        if (swap == null) yield break;
        yield return SceneObjectUtils.WaitForTweenCompletion(swap.ShowFadeOut());
    }

    private static IEnumerator FinishBehindOverlay(Func<Task>? onSceneLoadBeforeFadeout)
    {
        if (onSceneLoadBeforeFadeout != null) yield return onSceneLoadBeforeFadeout();
        CurrentLoadOperation = null;
        var swap = SwapScenesController.Instance;
        if (swap != null) yield return SceneObjectUtils.WaitForTweenCompletion(swap.HideFadeOut());
    }

    // A routine stopped or failed mid-change: end the change it began and take the overlay away.
    private static void EndCutShortChange(string sceneName)
    {
        if (!SceneChangeInProgress || CurrentlyLoadingSceneName != sceneName) return;
        CurrentLoadOperation = null;
        SwapScenesController.Instance?.HideOverlayAtOnce();
        SetSceneChangeInProgress(sceneName, false);
    }
}
