using Brewnix.State;
using Engine.Async;
using Engine.Core;
using Engine.Storage;
using Quorvanta.Features.Runtime;
using Quorvanta.Save.Runtime;
using Quorvanta.TopUIEvents.Runtime;
using Quorvanta.Utils.Runtime;
using TestSupport;

namespace Game.Tests.State.Save;

/// <summary>
/// A headless game whose save files go through a <see cref="RecordingFileSystem"/>, with thread-safe log and
/// analytics sinks, the scenes the batches know, and helpers that create and load the save manager.
/// </summary>
public abstract class SaveTest : IDisposable
{
    public static readonly string[] SceneNames = ["MainScene", "DailyDishesLevelScene", "GardenEventScene", "CafeScene"];

    protected SaveTest()
    {
        Game = new HeadlessGame();
        Files = new RecordingFileSystem();
        Scrivo.Store = new ScrivoStore(Game.DataPath, Files);
        Logger.Register(Log);
        AnalyticsReporter.Register(Analytics);
        foreach (var scene in SceneNames) SceneManager.Register(scene, _ => { });
        // The task controller builds this cache at start-up; the load's tasks migration waits for it.
        Brewnix.Tasks.TaskRelationshipCache.InitializeGlobalCache([]);
    }

    protected HeadlessGame Game { get; }

    protected RecordingFileSystem Files { get; }

    protected LockedLogger Log { get; } = new();

    protected LockedAnalytics Analytics { get; } = new();

    protected SaveManager Manager => SaveManager.Instance ?? throw new InvalidOperationException("No save manager was created.");

    protected GameState State => Manager.gameState ?? throw new InvalidOperationException("The game is not loaded.");

    /// <summary>The cloud manager and the save manager on their scene objects, after their first frame.</summary>
    protected SaveManager CreateManagers(bool resetSave = false)
    {
        new SceneObject("FirestoreManager").AddComponent<FirestoreManager>();
        var manager = new SceneObject("SaveManager").AddComponent<SaveManager>(m => m.resetSave = resetSave);
        Game.Step();
        return manager;
    }

    /// <summary>Creates the managers and runs the start-up load to its end.</summary>
    protected SaveManager CreateAndLoad(bool resetSave = false)
    {
        var manager = CreateManagers(resetSave);
        RunLoad(manager);
        return manager;
    }

    /// <summary>Runs the start-up load of <paramref name="manager"/> to its end (its writes on the worker too) and checks that it finished.</summary>
    protected void RunLoad(SaveManager manager)
    {
        var load = manager.LoadState();
        Game.StepUntilWithWorkers(() => load.IsCompleted && manager.LoadSaveTask is null or { IsCompleted: true });
        Assert.True(manager.IsSaveLoaded, "the load did not finish: " + string.Join(" | ", Log.Errors));
    }

    /// <summary>A registered top-bar events feature with a default state.</summary>
    protected static TopUIEventsController RegisterTopUIEvents()
    {
        var feature = new SceneObject("TopUIEvents").AddComponent<TopUIEventsController>();
        feature.InitializeDataToDefaultInMemory();
        return feature;
    }

    /// <summary>Writes <paramref name="record"/> under its key as an earlier run would have.</summary>
    protected static void SaveBeforehand<T>(string stateKey, T record) where T : StateDtoWithDefault<T>, new() =>
        new StateReference<T>(stateKey, () => record).Save();

    /// <summary>The record the state store would load for the key now.</summary>
    protected static T LoadFromDisk<T>(string stateKey) where T : StateDtoWithDefault<T>, new() =>
        new StateReference<T>(stateKey, () => throw new InvalidOperationException()).LoadOrMigrateState();

    protected void OpenScene(string sceneName) => SceneManagerHelper.LoadSceneAsync(sceneName);

    /// <summary>Asks for the scene and steps until it is the active one.</summary>
    protected void SwitchToScene(string sceneName)
    {
        OpenScene(sceneName);
        Game.StepUntil(() => SceneManager.ActiveScene.Name == sceneName);
    }

    /// <summary>
    /// Runs <paramref name="action"/> as code inside a frame would: with the main loop's context current, so
    /// work that resumes on the main thread continues at once instead of in the next frame (the test
    /// framework installs a context of its own around a test).
    /// </summary>
    protected static void AsInAFrame(Action action)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread.Context);
        try
        {
            action();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    public virtual void Dispose()
    {
        Game.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>Keeps every log line and exception; written from the background save's worker too.</summary>
public sealed class LockedLogger : ILogger
{
    private readonly object _gate = new();
    private readonly List<(LogLevel Level, string Message)> _lines = new();
    private readonly List<Exception> _exceptions = new();

    public List<(LogLevel Level, string Message)> Lines
    {
        get { lock (_gate) return _lines.ToList(); }
    }

    public List<Exception> Exceptions
    {
        get { lock (_gate) return _exceptions.ToList(); }
    }

    public List<string> Errors => At(LogLevel.Error);

    public List<string> At(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Message).ToList();

    public void Log(string? message, LogLevel logLevel)
    {
        lock (_gate) _lines.Add((logLevel, message ?? ""));
    }

    public void LogException(Exception exception)
    {
        lock (_gate) _exceptions.Add(exception);
    }

    public void SetCustomKey(string key, string value)
    {
    }

    public void SetUserId(string userId)
    {
    }
}

/// <summary>Keeps the user properties set; written from the background save's worker too.</summary>
public sealed class LockedAnalytics : IAnalyticsReporter
{
    private readonly Dictionary<string, string?> _userProperties = new();

    public string? UserProperty(string name)
    {
        lock (_userProperties) return _userProperties.GetValueOrDefault(name);
    }

    public void LogEvent(string eventName, AnalyticsParameter[]? parameters)
    {
    }

    public void SetUserProperty(string userProperty, string? value)
    {
        lock (_userProperties) _userProperties[userProperty] = value;
    }
}
