using System.Collections;

namespace Engine.Core;

/// <summary>
/// A component of a scene object with the engine's lifecycle: Awake when the object is first active,
/// OnEnable/OnDisable as it is enabled and activated, Start before its first Update, Update and
/// LateUpdate each frame, OnDestroy at the end of the frame it is destroyed in.
/// </summary>
public abstract class SceneBehaviour
{
    private SceneObject? _sceneObject;
    private bool _enabled = true;
    private CancellationTokenSource? _destroyCts;
    internal bool Awoken;
    internal bool EnabledCalled;
    internal bool Started;
    internal bool StartQueued;
    internal bool DestroyQueued;
    internal int UpdateSlot = -1;
    internal List<Routine>? Routines;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    internal SceneObject? SceneObjectOrNull => _sceneObject;

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    public bool IsDestroyed { get; internal set; }

    /// <summary>
    /// Destroyed, or going at the end of this frame: the component itself, its object or one of the
    /// object's parents was destroyed this frame. Whoever holds on to components across frames asks this.
    /// </summary>
    public bool IsDestroyedOrPending => IsDestroyed || DestroyQueued || (_sceneObject?.IsDestroyPendingInHierarchy ?? false);

    /// <summary>Whether the component wants to run; it runs only while its object is also active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed || _sceneObject == null) return;
            if (value) SceneRuntime.ComponentEnabled(this);
            else SceneRuntime.ComponentDisabled(this);
        }
    }

    /// <summary>Enabled, awake and on an active object: OnEnable has run and OnDisable has not.</summary>
    public bool IsActiveAndEnabled => EnabledCalled;

    /// <summary>Cancelled when the component is destroyed (before its OnDestroy).</summary>
    public CancellationToken DestroyCancellationToken
    {
        get
        {
            if (IsDestroyed) return new CancellationToken(canceled: true);
            _destroyCts ??= new CancellationTokenSource();
            return _destroyCts.Token;
        }
    }

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    internal void CancelDestroyToken()
    {
        var cts = _destroyCts;
        if (cts == null) return;
        try { cts.Cancel(); }
        catch (AggregateException e) { EngineConsole.LogException(e); }
    }

    // ---- lifecycle hooks ----
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    // ---- helpers in the engine's usual vocabulary ----

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Destroys this component (not its object) at the end of the frame.</summary>
    public static void Destroy(SceneBehaviour? component)
    {
        if (component == null || component.IsDestroyed) return;
        component.DestroyQueued = true;
        SceneRuntime.QueueDestroy(component);
    }

    // ---- routines ----

    /// <summary>
    /// Starts a frame-stepped routine owned by this component. The first step runs now; the routine
    /// stops when the object is deactivated or the component destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!IsActiveAndEnabled && !(_sceneObject?.ActiveInHierarchy ?? false))
            throw new InvalidOperationException($"Routine cannot be started on inactive object '{_sceneObject?.Name}'.");
        var r = new Routine(this, routine);
        (Routines ??= new List<Routine>()).Add(r);
        SceneRuntime.AddRoutine(r);
        r.Step();
        return r;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (Routines == null) return;
        foreach (var r in Routines.ToArray()) r.Stop();
    }
}
