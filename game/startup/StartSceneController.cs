using System.Collections;
using Engine.Core;
using Engine.UI;

namespace Brewnix.Startup;

/// <summary>
/// The start scene's one job: a frame after it starts it asks the engine to load the preloader (a plain
/// load, no fade, no input blocker), and meanwhile it fills its bar with the share of the first seconds.
/// </summary>
public sealed class StartSceneController : SceneBehaviour
{
    public const string PreloaderSceneName = "Preloader";

    /// <summary>The start scene's bar never passes this share.</summary>
    public const float MaxStartSceneProgress = 0.4f;

    /// <summary>Real seconds in which the start scene's share would fill the whole bar.</summary>
    public const float SecondsForFullBar = 50f;

    /// <summary>Scene setting: the progress bar (0 to 1).</summary>
    public ProgressBar? _slider;

    /// <summary>clamp(t / 50, 0, 0.4) with t the real seconds since the application started (not time-scaled).</summary>
    public static float GetStartSceneLoadProgress() =>
        Math.Clamp((float)(GameTime.RealtimeSinceStartup / SecondsForFullBar), 0f, MaxStartSceneProgress);

    protected override void Start() => StartRoutine(LoadPreloader());

    protected override void Update()
    {
        if (_slider != null) _slider.Value = GetStartSceneLoadProgress();
    }

    private static IEnumerator LoadPreloader()
    {
        yield return null;
        SceneManager.LoadSceneAsync(PreloaderSceneName);
    }
}
