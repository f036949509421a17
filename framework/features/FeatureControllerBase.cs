using Engine.Async;
using Engine.Core;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Save.Runtime;

namespace Quorvanta.Features.Runtime;

/// <summary>
/// Base of every live feature: its availability, the registry from a controller's exact class to its one
/// live instance (the way features, popups and views find each other), start-up on the first frame,
/// destruction, and the re-initialisation of every feature after a sign-in.
/// </summary>
public abstract class FeatureControllerBase : ExternalSaveAndLoadPersistentDataBehaviour, IFeatureController
{
    // Registration order is kept through removals, so the save manager drives controllers in a stable order.
    private static readonly OrderedDictionary<Type, FeatureControllerBase> _featureControllerInstances = new();

    private FeatureAvailability _availability = FeatureAvailability.RequiresInitialization;

    static FeatureControllerBase() => StaticState.OnReset(_featureControllerInstances.Clear);

    /// <summary>Every write is logged, also when the value does not change.</summary>
    public FeatureAvailability Availability
    {
        get => _availability;
        protected set
        {
            Logger.Log(string.Format("{0} feature availability updated: {1}", ControllerName, value), LogLevel.Debug);
            _availability = value;
        }
    }

    public bool IsFeatureAvailable => Availability == FeatureAvailability.Available;

    /// <summary>The feature's state key, e.g. "schedulerState": its local file and its field of the cloud copy.</summary>
    public abstract string FeaturePersistentStateKey { get; }

    /// <summary>Makes the feature's record type known to the save library before any file is read.</summary>
    public abstract void RegisterStateRecordType();

    /// <summary>The short name of the controller's class, as the log lines show it.</summary>
    protected string ControllerName => GetType().Name;

    /// <summary>The registered controller of class <typeparamref name="T"/>, or null with a Warning.</summary>
    public static T? GetFeatureController<T>() where T : FeatureControllerBase => GetFeatureController<T>(typeof(T), log: true);

    /// <summary>The controller registered under <paramref name="type"/> as <typeparamref name="T"/>, or null with a Warning.</summary>
    public static T? GetFeatureController<T>(Type type) where T : class => GetFeatureController<T>(type, log: true);

    /// <summary>Like <see cref="GetFeatureController{T}()"/>, without logging.</summary>
    public static bool TryGetFeatureController<T>(out T? featureController) where T : FeatureControllerBase
    {
        featureController = GetFeatureController<T>(typeof(T), log: false);
        return featureController != null;
    }

    /// <summary>The registered controllers in registration order; the live collection, not a copy.</summary>
    public static IEnumerable<FeatureControllerBase> GetAllFeatureControllers() => _featureControllerInstances.Values;

    /// <summary>
    /// Shuts every controller down, then initialises every controller again, each pass started in
    /// registration order and awaited in the same order. Completes once every initialisation has.
    /// </summary>
    public static async Task ReinitializeAllFeatureControllers()
    {
        var controllers = _featureControllerInstances.Values.ToList();
        var shutdowns = controllers.Select(c => c.Shutdown()).ToList();
        foreach (var shutdown in shutdowns) await shutdown;
        var initializations = controllers.Select(c => c.Initialize()).ToList();
        foreach (var initialization in initializations) await initialization;
    }

    /// <summary>
    /// Like <see cref="ReinitializeAllFeatureControllers"/>, but completes once every initialisation has finished or
    /// waits only for the player to reach the feature's level: a feature locked above the player's level would keep
    /// the caller waiting until that level. Such an initialisation runs on and completes when the feature unlocks.
    /// </summary>
    public static async Task ReinitializeAllFeatureControllersUpToLockedOnes(CancellationToken cancellationToken)
    {
        var controllers = _featureControllerInstances.Values.ToList();
        var shutdowns = controllers.Select(c => c.Shutdown()).ToList();
        foreach (var shutdown in shutdowns) await shutdown;
        var initializations = controllers.Select(c => (Controller: c, Task: c.Initialize())).ToList();
        foreach (var (controller, initialization) in initializations)
        {
            await Frames.WaitUntil(() => initialization.IsCompleted || controller.IsWaitingForUnlock, cancellationToken);
            if (initialization.IsCompleted) await initialization;
        }
    }

    /// <summary>Whether the controller's initialisation waits for the player to reach the level that unlocks it.</summary>
    public virtual bool IsWaitingForUnlock => false;

    /// <summary>
    /// Whether the feature is on its way to a settled availability: an initialisation runs and does not wait for the
    /// player's level (a wait that may last for ever). A feature that owns inventory processors
    /// (<see cref="IInventoryProcessorOwner"/>) holds grants of its identifiers back while this is true.
    /// </summary>
    public virtual bool IsStartingUp => Availability == FeatureAvailability.Pending && !IsWaitingForUnlock;

    public abstract Task Initialize();

    public abstract Task Shutdown();

    /// <summary>Runs once the controller has registered.</summary>
    protected virtual void InternalAwake()
    {
    }

    /// <summary>Runs on the first frame before <see cref="Initialize"/>; a failure is not caught.</summary>
    protected virtual Task InternalStart() => Task.CompletedTask;

    /// <summary>Runs first when the controller's object is destroyed.</summary>
    protected virtual void InternalOnDestroy()
    {
    }

    protected sealed override void Awake()
    {
        var type = GetType();
        if (HasFeatureControllerForType(type))
        {
            Logger.Log(string.Format("FeatureController: {0} already exists in scene.", type.FullName), LogLevel.Warning);
            SceneObject.Destroy(SceneObject);
            return;
        }
        _featureControllerInstances.Add(type, this);
        SceneObject.DontDestroyOnLoad(SceneObject);
        if (this is IInventoryProcessorOwner owner) InventoryRegistrar.Instance.AddProcessorOwner(owner);
        InternalAwake();
    }

    protected sealed override void Start()
    {
        // A duplicate is on its way out at the end of this frame: it does not start.
        if (SceneObject.IsDestroyPending) return;
        _ = StartUp();
    }

    protected sealed override void OnDestroy()
    {
        InternalOnDestroy();
        Availability = FeatureAvailability.Unavailable;
        var type = GetType();
        if (GetFeatureController<FeatureControllerBase>(type, log: true) == this)
        {
            _featureControllerInstances.Remove(type);
            if (this is IInventoryProcessorOwner owner) InventoryRegistrar.Instance.RemoveProcessorOwner(owner);
        }
    }

    private async Task StartUp()
    {
        Logger.Log(ControllerName + " starting up", LogLevel.Debug);
        await InternalStart();
        await Initialize();
    }

    private static bool HasFeatureControllerForType(Type type) => _featureControllerInstances.ContainsKey(type);

    private static T? GetFeatureController<T>(Type type, bool log) where T : class
    {
        if (_featureControllerInstances.TryGetValue(type, out var controller))
        {
            if (controller is T typed && SceneObject.IsAlive(controller.SceneObject)) return typed;
            if (log)
            {
                Logger.Log(
                    string.Format("FeatureController.GetFeatureController: {0} exists in scene but is not of type {1}.", type.FullName, typeof(T).FullName),
                    LogLevel.Warning);
            }
            return null;
        }
        if (log) Logger.Log(string.Format("FeatureController.GetFeatureController: {0} does not exist in scene.", type.FullName), LogLevel.Warning);
        return null;
    }
}
