namespace Engine.Core;

/// <summary>
/// A scene loading in the background. It climbs to <see cref="SceneManager.HeldProgress"/> and waits there
/// until <see cref="AllowSceneActivation"/> is set; then the next frame switches scenes and it is done.
/// </summary>
public sealed class SceneLoadOperation
{
    private readonly TaskCompletionSource _completion = new();

    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    public bool AllowSceneActivation { get; set; } = true;

    public float Progress { get; internal set; }

    /// <summary>
    /// While held at <see cref="SceneManager.HeldProgress"/>, build the scene (one registered in steps) a few
    /// steps each frame, so that the switch only has to wake it. Set it once what the scene is built from is final.
    /// </summary>
    public bool BuildWhileHeld { get; set; }

    public bool IsDone { get; private set; }

    public Task Completion => _completion.Task;

    public event Action<SceneLoadOperation>? Completed;

    internal int FramesLoading;

    internal void Finish()
    {
        Progress = 1f;
        IsDone = true;
        _completion.TrySetResult();
        try { Completed?.Invoke(this); }
        catch (Exception e) { EngineConsole.LogException(e); }
    }
}
