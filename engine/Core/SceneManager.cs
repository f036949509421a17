namespace Engine.Core;

/// <summary>
/// Named scenes registered with builders, loaded one at a time (the new scene replaces the old one;
/// objects kept with DontDestroyOnLoad stay). Loads run in the background over a few frames and can
/// hold their activation at 0.9. A scene registered in steps can be built while its load is held
/// (<see cref="SceneLoadOperation.BuildWhileHeld"/>): a few steps each frame, its objects kept out of the
/// running game (not awake, not drawn, not found) until the switch, which then only wakes them.
/// </summary>
public static class SceneManager
{
    public const float HeldProgress = 0.9f;
    private const int FramesToLoad = 2;

    // Steps of a held build run each frame until this much time has gone (at least one step a frame).
    private static readonly TimeSpan StepBudget = TimeSpan.FromMilliseconds(8);

    private static readonly List<(string Name, Action<Scene> Build)> Registered = new();
    private static readonly List<SceneLoadOperation> Loading = new();
    private static readonly Dictionary<string, Func<Scene, IEnumerable<Action>>> Stepped = new();
    private static Staged? _staged;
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
        Stepped.Clear();
        Loading.Clear();
        _staged = null;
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
        foreach (var scene in new[] { _active, _persistent, _staged?.Scene })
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

    /// <summary>
    /// Registers a scene built in <paramref name="steps"/> (each made when the step runs, so it sees what the
    /// steps before it made). A load with <see cref="SceneLoadOperation.BuildWhileHeld"/> runs them while held.
    /// </summary>
    public static int Register(string name, Func<Scene, IEnumerable<Action>> steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var index = Register(name, scene =>
        {
            foreach (var step in steps(scene)) step();
        });
        Stepped[name] = steps;
        return index;
    }

    /// <summary>
    /// True for a component of the scene a held build is about to replace, while that build's steps run: what
    /// the new scene looks for must not be taken from the scene that goes away at the switch.
    /// </summary>
    public static bool IsLeaving(SceneBehaviour component) =>
        _staged != null && _building == _staged.Scene && component.SceneObjectOrNull is { } obj && obj.Scene == _active;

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
        // While its steps run, a held build finds what it has made so far.
        if (_staged != null && _building == _staged.Scene) yield return _staged.Scene;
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
            if (!op.AllowSceneActivation || i > 0)
            {
                if (i == 0 && op.BuildWhileHeld) BuildSteps(op);
                continue;
            }
            Loading.RemoveAt(0);
            Activate(op.SceneName);
            op.Finish();
            return;
        }
    }

    // A held build: the scene, its remaining steps and whether a step failed (the rest is then not built).
    private sealed class Staged(SceneLoadOperation op, Scene scene)
    {
        public SceneLoadOperation Operation { get; } = op;
        public Scene Scene { get; } = scene;
        public IEnumerator<Action>? Steps;
        public bool Done;
    }

    // Runs the next steps of a held load's build within the frame's budget; its components stay asleep.
    private static void BuildSteps(SceneLoadOperation op)
    {
        if (_staged is { } other && other.Operation != op) return;
        if (!Stepped.TryGetValue(op.SceneName, out var steps)) return;
        _staged ??= new Staged(op, new Scene(op.SceneName, IndexOf(op.SceneName)));
        var staged = _staged;
        if (staged.Done) return;
        _building = staged.Scene;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            using (SceneRuntime.BeginConstruction(staged.Scene))
            {
                staged.Steps ??= steps(staged.Scene).GetEnumerator();
                do
                {
                    if (!staged.Steps.MoveNext())
                    {
                        staged.Done = true;
                        break;
                    }
                    staged.Steps.Current();
                } while (System.Diagnostics.Stopwatch.GetElapsedTime(started) < StepBudget);
            }
        }
        catch (Exception e)
        {
            staged.Done = true;
            staged.Steps = null;
            EngineConsole.LogError($"SceneManager: building scene '{op.SceneName}' failed.");
            EngineConsole.LogException(e);
        }
        finally
        {
            _building = null;
        }
        if (staged.Done && staged.Steps != null)
        {
            staged.Steps.Dispose();
            staged.Steps = null;
        }
    }

    // A held build whose load another switch overtook: what it made goes.
    private static void Discard(Staged staged)
    {
        staged.Steps?.Dispose();
        SceneRuntime.WakeWithThisConstruction(staged.Scene, wake: false);
        foreach (var root in staged.Scene.RootList.ToArray()) SceneObject.DestroyImmediate(root);
    }

    private static void Activate(string name)
    {
        var index = IndexOf(name);
        var staged = _staged is { } s && s.Scene.Name == name ? s : null;
        if (_staged != null && staged == null) Discard(_staged);
        _staged = null;
        var old = _active;
        if (old != null)
        {
            foreach (var root in old.RootList.ToArray()) SceneObject.DestroyImmediate(root);
            old.IsLoaded = false;
            Raise(SceneUnloaded, old);
        }

        var scene = staged?.Scene ?? new Scene(name, index);
        _active = scene;
        _building = scene;
        try
        {
            using (SceneRuntime.BeginConstruction())
            {
                // What a held build made wakes first, in the order it was made; its remaining steps follow.
                if (staged != null)
                {
                    SceneRuntime.WakeWithThisConstruction(scene);
                    while (staged.Steps != null && staged.Steps.MoveNext()) staged.Steps.Current();
                    staged.Steps?.Dispose();
                }
                else Registered[index].Build(scene);
            }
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
