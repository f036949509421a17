using Engine.Core;

namespace Quorvanta.Utils.Runtime;

/// <summary>
/// Stand-in for the one way to change scene until the scene-change helper with its fade overlay is built:
/// the name of the scene last asked for, and the event raised just before that name changes, so listeners
/// still see the scene being left.
/// </summary>
public static class SceneManagerHelper
{
    private static volatile string _currentSceneName = "";

    static SceneManagerHelper() => StaticState.OnReset(() =>
    {
        _currentSceneName = "";
        OnLoadSceneAsync = null;
    });

    /// <summary>Raised with the new scene's name before <see cref="CurrentSceneName"/> changes to it.</summary>
    public static event Action<string>? OnLoadSceneAsync;

    /// <summary>The scene last asked for; read from any thread.</summary>
    public static string CurrentSceneName => _currentSceneName;

    /// <summary>Raises <see cref="OnLoadSceneAsync"/>, records the name and starts loading the scene when it is registered.</summary>
    public static void LoadSceneAsync(string sceneName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(sceneName);
        OnLoadSceneAsync?.Invoke(sceneName);
        _currentSceneName = sceneName;
        if (SceneManager.IsRegistered(sceneName)) SceneManager.LoadSceneAsync(sceneName);
    }
}
