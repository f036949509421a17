namespace Engine.Core;

/// <summary>
/// Named scenes registered with builders, loaded one at a time (the new scene replaces the old one;
/// objects kept with DontDestroyOnLoad stay). Loads run in the background over a few frames and can
/// hold their activation at 0.9.
/// </summary>
public static class SceneManager
{
    public const float HeldProgress = 0.9f;
    private const int FramesToLoad = 2;

    private static readonly List<(string Name, Action<Scene> Build)> Registered = new();
    private static readonly List<SceneLoadOperation> Loading = new();
    private static Scene? _active;
    private static Scene? _persistent;
    private static Scene? _building;

    static SceneManager() => StaticState.OnReset(Reset);

    public static event Action<Scene>? SceneLoaded;
    public static event Action<Scene>? SceneUnloaded;
    public static event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>The scene new root objects go to; before any load, an empty start-up scene.</summary>
    public static Scene ActiveScene => _active ??= new Scene("Untitled", -1) { IsLoaded = true };

    internal static Scene DontDestroyOnLoadScene => _persistent ??= new Scene("DontDestroyOnLoad", -1) { IsLoaded = true };

    public static int SceneCountInBuildSettings => Registered.Count;

    private static void Reset()
    {
        Registered.Clear();
        Loading.Clear();
        _active = null;
        _persistent = null;
        _building = null;
        SceneLoaded = null;
        SceneUnloaded = null;
        ActiveSceneChanged = null;
    }

    /// <summary>
    /// Destroys every object of the open scene and of the persistent scene at once, as closing the game
    /// does: their components' cancellation tokens fire, so the chains they own end.
    /// </summary>
    public static void DestroyAllObjects()
    {
        foreach (var scene in new[] { _active, _persistent })
        {
            if (scene == null) continue;
            foreach (var root in scene.RootList.ToArray()) SceneObject.DestroyImmediate(root);
        }
    }

    /// <summary>Registers a scene; its build index is its registration order.</summary>
    public static int Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(build);
        if (IndexOf(name) >= 0) throw new InvalidOperationException($"Scene '{name}' is registered already.");
        Registered.Add((name, build));
        return Registered.Count - 1;
    }

    public static bool IsRegistered(string name) => IndexOf(name) >= 0;

    public static int GetBuildIndex(string name) => IndexOf(name);

    public static string? GetSceneNameByBuildIndex(int index) =>
        index >= 0 && index < Registered.Count ? Registered[index].Name : null;

    /// <summary>Starts loading a scene in the background; it switches in a later frame.</summary>
    public static SceneLoadOperation LoadSceneAsync(string name)
    {
        if (IndexOf(name) < 0) throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        var op = new SceneLoadOperation(name);
        Loading.Add(op);
        return op;
    }

    /// <summary>Loads a scene now, replacing the current one.</summary>
    public static void LoadScene(string name)
    {
        if (IndexOf(name) < 0) throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        Activate(name);
    }

    internal static Scene SceneForNewObjects() => _building ?? ActiveScene;

    internal static IEnumerable<Scene> LoadedScenesWithPersistent()
    {
        yield return ActiveScene;
        if (_persistent != null) yield return _persistent;
    }

    /// <summary>Advances background loads; called by the host at the start of each frame's update.</summary>
    internal static void Tick()
    {
        if (Loading.Count == 0) return;
        // One switch per frame, in request order.
        for (var i = 0; i < Loading.Count; i++)
        {
            var op = Loading[i];
            if (op.Progress < HeldProgress)
            {
                op.FramesLoading++;
                op.Progress = Math.Min(HeldProgress, HeldProgress * op.FramesLoading / FramesToLoad);
                continue;
            }
            if (!op.AllowSceneActivation || i > 0) continue;
            Loading.RemoveAt(0);
            Activate(op.SceneName);
            op.Finish();
            return;
        }
    }

    private static void Activate(string name)
    {
        var index = IndexOf(name);
        var old = _active;
        if (old != null)
        {
            foreach (var root in old.RootList.ToArray()) SceneObject.DestroyImmediate(root);
            old.IsLoaded = false;
            Raise(SceneUnloaded, old);
        }

        var scene = new Scene(name, index);
        _active = scene;
        _building = scene;
        try
        {
            using (SceneRuntime.BeginConstruction()) Registered[index].Build(scene);
        }
        catch (Exception e)
        {
            EngineConsole.LogError($"SceneManager: building scene '{name}' failed.");
            EngineConsole.LogException(e);
        }
        finally
        {
            _building = null;
        }
        scene.IsLoaded = true;
        Raise(SceneLoaded, scene);
        if (ActiveSceneChanged != null)
        {
            try { ActiveSceneChanged(old ?? scene, scene); }
            catch (Exception e) { EngineConsole.LogException(e); }
        }
    }

    private static void Raise(Action<Scene>? handler, Scene scene)
    {
        if (handler == null) return;
        try { handler(scene); }
        catch (Exception e) { EngineConsole.LogException(e); }
    }

    private static int IndexOf(string name)
    {
        for (var i = 0; i < Registered.Count; i++)
            if (Registered[i].Name == name) return i;
        return -1;
    }
}
