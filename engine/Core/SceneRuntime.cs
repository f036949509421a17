/*
 * Drives components through Awake, OnEnable, Start, the per-frame updates, OnDisable and
 * OnDestroy. State-change calls either wake a component at once or, while a construction scope is
 * open, hold it in a queue that the outermost scope's end works through. Enabling puts a component
 * in the update list and queues its Start; the update phases skip it until RunStarts has marked it
 * started. Disabling only blanks its slot, and RunDestruction closes the gaps after it has emptied
 * the destroy queues. All state is static and unlocked, so calls must not overlap across threads.
 */
namespace Engine.Core;

/// <summary>
/// The bookkeeping behind the lifecycle: which components need Start, which run each frame, what is
/// waiting to be destroyed, and the construction scope that holds Awake until a tree is complete.
/// </summary>
internal static class SceneRuntime
{
    private static readonly List<SceneBehaviour?> Updatables = new();
    private static readonly List<SceneBehaviour> PendingStart = new();
    private static readonly List<SceneBehaviour> PendingStartSnapshot = new();
    private static readonly List<SceneBehaviour> PendingAwake = new();
    // Components of a scene built ahead of its switch, in the order they were added; they wake at the switch.
    private static readonly List<SceneBehaviour> Asleep = new();
    private static Scene? _asleepScene;
    private static readonly List<SceneObject> PendingDestroyObjects = new();
    private static readonly List<SceneBehaviour> PendingDestroyComponents = new();
    private static readonly List<Routine> Routines = new();
    private static int _constructionDepth;
    /// <summary>
    /// Number of null slots in Updatables. With three slots and one hole, UpdatableCount gives 2.
    /// </summary>
    private static int _holes;

    static SceneRuntime() => StaticState.OnReset(Reset);

    public static int UpdatableCount => Updatables.Count - _holes;

    private static void Reset()
    {
        Updatables.Clear();
        PendingStart.Clear();
        PendingAwake.Clear();
        Asleep.Clear();
        _asleepScene = null;
        PendingDestroyObjects.Clear();
        PendingDestroyComponents.Clear();
        Routines.Clear();
        _constructionDepth = 0;
        _holes = 0;
    }

    // ---- construction scope ----

    public readonly struct ConstructionScope : IDisposable
    {
        /// <summary>
        /// The struct carries no state, so each Begin needs exactly one Dispose; an extra one would
        /// end an enclosing scope early.
        /// </summary>
        public void Dispose() => EndConstruction();
    }

    public static ConstructionScope BeginConstruction()
    {
        _constructionDepth++;
        return default;
    }

    /// <summary>
    /// A construction of a scene built ahead of its switch: what it adds to <paramref name="asleep"/> does not
    /// wake when the construction ends but waits for <see cref="WakeWithThisConstruction"/>.
    /// </summary>
    internal static ConstructionScope BeginConstruction(Scene asleep)
    {
        _asleepScene = asleep;
        _constructionDepth++;
        return default;
    }

    /// <summary>Lets what was built ahead into <paramref name="scene"/> wake, first, when the running construction ends.</summary>
    internal static void WakeWithThisConstruction(Scene scene, bool wake = true)
    {
        // Call this while a construction is open: the components only join PendingAwake, which is
        // worked through when the outermost scope ends. Inserting at 0 puts them ahead of what
        // that construction has added. With wake false they are in no queue afterwards.
        var mine = new List<SceneBehaviour>();
        foreach (var c in Asleep)
            if (c.SceneObject.Scene == scene) mine.Add(c);
        Asleep.Clear();
        if (wake) PendingAwake.InsertRange(0, mine);
    }

    private static void EndConstruction()
    {
        // Only the outermost scope wakes anything: with two open, the first Dispose takes the
        // depth from 2 to 1 and returns.
        if (--_constructionDepth > 0) return;
        // Brings a negative depth back to 0, as when Reset ran while a scope was still open.
        _constructionDepth = 0;
        var asleep = _asleepScene;
        // Cleared before any Awake runs, so a construction opened from an Awake does not inherit
        // the sleeping scene.
        _asleepScene = null;
        // Components added while building wake in the order they were added.
        var index = 0;
        // Indexed rather than foreach because an Awake may open its own construction, whose end
        // walks and clears this same list. The Awoken test then stops a second wake, and the
        // emptied list ends this loop.
        while (index < PendingAwake.Count)
        {
            var c = PendingAwake[index++];
            if (asleep != null && !c.IsDestroyed && c.SceneObject.Scene == asleep)
            {
                Asleep.Add(c);
                continue;
            }
            // Components on inactive objects are dropped from the queue here; ObjectActivated
            // wakes them later.
            if (!c.IsDestroyed && !c.Awoken && c.SceneObject.ActiveInHierarchy) Wake(c);
        }
        PendingAwake.Clear();
    }

    // ---- state changes ----

    public static void ComponentAdded(SceneBehaviour c)
    {
        if (!c.SceneObject.ActiveInHierarchy) return;
        if (_constructionDepth > 0) { PendingAwake.Add(c); return; }
        Wake(c);
    }

    public static void ObjectActivated(SceneBehaviour c)
    {
        if (c.IsDestroyed) return;
        if (!c.Awoken)
        {
            // ComponentAdded may already have queued it, so the check keeps it in the queue once.
            if (_constructionDepth > 0) { if (!PendingAwake.Contains(c)) PendingAwake.Add(c); return; }
            Wake(c);
            return;
        }
        if (c.Enabled) CallOnEnable(c);
    }

    public static void ObjectDeactivated(SceneBehaviour c)
    {
        if (c.EnabledCalled) CallOnDisable(c);
        StopRoutinesOf(c);
    }

    public static void ComponentEnabled(SceneBehaviour c)
    {
        if (!c.SceneObject.ActiveInHierarchy) return;
        if (!c.Awoken) { if (_constructionDepth == 0) Wake(c); return; }
        CallOnEnable(c);
    }

    public static void ComponentDisabled(SceneBehaviour c)
    {
        if (c.EnabledCalled) CallOnDisable(c);
    }

    private static void Wake(SceneBehaviour c)
    {
        // Set before the hook, so a call that comes back here during Awake treats the component as
        // awake.
        c.Awoken = true;
        Invoke(c, static b => b.CallAwake());
        // Awake itself may destroy, disable or deactivate the component, or already have enabled
        // it, so everything is tested again.
        if (!c.IsDestroyed && c.Enabled && c.SceneObject.ActiveInHierarchy && !c.EnabledCalled) CallOnEnable(c);
    }

    private static void CallOnEnable(SceneBehaviour c)
    {
        if (c.EnabledCalled) return;
        // Set before the hook runs, so a nested enable returns at the guard above.
        c.EnabledCalled = true;
        c.UpdateSlot = Updatables.Count;
        Updatables.Add(c);
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            PendingStart.Add(c);
        }
        Invoke(c, static b => b.CallOnEnable());
    }

    private static void CallOnDisable(SceneBehaviour c)
    {
        c.EnabledCalled = false;
        if (c.UpdateSlot >= 0 && c.UpdateSlot < Updatables.Count && Updatables[c.UpdateSlot] == c)
        {
            // The slot is blanked, not removed, because an update loop may be walking the list by
            // index; removal would shift later components and make their UpdateSlot wrong.
            Updatables[c.UpdateSlot] = null;
            _holes++;
        }
        c.UpdateSlot = -1;
        Invoke(c, static b => b.CallOnDisable());
    }

    // ---- frame phases ----

    public static void RunStarts()
    {
        PendingStartSnapshot.Clear();
        // Works on a copy, so a Start that enables other components queues them for the next
        // RunStarts instead of changing the list being walked.
        PendingStartSnapshot.AddRange(PendingStart);
        PendingStart.Clear();
        foreach (var c in PendingStartSnapshot)
        {
            // Cleared even for components skipped below, so one disabled before its Start is
            // queued again when next enabled.
            c.StartQueued = false;
            if (c.IsDestroyed || c.Started || !c.EnabledCalled) continue;
            c.Started = true;
            Invoke(c, static b => b.CallStart());
        }
        PendingStartSnapshot.Clear();
    }

    public static void RunUpdates()
    {
        // The count is fixed up front: components enabled during the loop are appended beyond it
        // and left out of this pass.
        var count = Updatables.Count;
        for (var i = 0; i < count; i++)
        {
            var c = Updatables[i];
            if (c == null || !c.Started || !c.EnabledCalled) continue;
            try { c.CallUpdate(); }
            catch (Exception e) { EngineConsole.LogException(e); }
        }
    }

    public static void RunLateUpdates()
    {
        var count = Updatables.Count;
        for (var i = 0; i < count; i++)
        {
            var c = Updatables[i];
            if (c == null || !c.Started || !c.EnabledCalled) continue;
            try { c.CallLateUpdate(); }
            catch (Exception e) { EngineConsole.LogException(e); }
        }
    }

    public static void RunRoutines()
    {
        var count = Routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = Routines[i];
            // A routine is not stepped in the frame it started in.
            if (!r.IsDone && r.StartedFrame != GameTime.FrameCount) r.Step();
        }
        Routines.RemoveAll(static r => r.IsDone);
    }

    public static void AddRoutine(Routine r) => Routines.Add(r);

    private static void StopRoutinesOf(SceneBehaviour c)
    {
        if (c.Routines == null) return;
        foreach (var r in c.Routines.ToArray()) r.Stop();
    }

    // ---- destruction ----

    public static void QueueDestroy(SceneObject obj) => PendingDestroyObjects.Add(obj);

    public static void QueueDestroy(SceneBehaviour c)
    {
        if (!PendingDestroyComponents.Contains(c)) PendingDestroyComponents.Add(c);
    }

    /// <summary>End of frame: destroys what was queued, including what OnDestroy queues in turn.</summary>
    public static void RunDestruction()
    {
        var guard = 0;
        // Each round takes copies, so hooks can queue more for the next round. After 16 rounds the
        // rest stays queued for the next call, which keeps endless re-queuing from hanging the
        // frame.
        while ((PendingDestroyObjects.Count > 0 || PendingDestroyComponents.Count > 0) && guard++ < 16)
        {
            var objects = PendingDestroyObjects.ToArray();
            PendingDestroyObjects.Clear();
            foreach (var obj in objects) obj.DestroyNow();
            var components = PendingDestroyComponents.ToArray();
            PendingDestroyComponents.Clear();
            foreach (var c in components) DestroyComponentNow(c, detach: true);
        }
        CompactUpdatables();
    }

    public static void DestroyComponentNow(SceneBehaviour c, bool detach)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledCalled) CallOnDisable(c);
        StopRoutinesOf(c);
        c.CancelDestroyToken();
        // Marked before OnDestroy, so destroying it again from that hook does nothing. OnDestroy
        // runs only for components that had their Awake.
        c.IsDestroyed = true;
        if (c.Awoken) Invoke(c, static b => b.CallOnDestroy());
        if (detach) c.SceneObjectOrNull?.ComponentList.Remove(c);
    }

    /// <summary>
    /// Moves live components down in order and rewrites their slots: [A, null, B] becomes [A, B],
    /// with B's slot going from 2 to 1. It must not run inside an update loop, whose fixed count
    /// would then pass the end of the list.
    /// </summary>
    private static void CompactUpdatables()
    {
        if (_holes == 0) return;
        var write = 0;
        for (var read = 0; read < Updatables.Count; read++)
        {
            var c = Updatables[read];
            if (c == null) continue;
            c.UpdateSlot = write;
            Updatables[write++] = c;
        }
        Updatables.RemoveRange(write, Updatables.Count - write);
        _holes = 0;
    }

    private static void Invoke(SceneBehaviour c, Action<SceneBehaviour> hook)
    {
        // A throwing hook is logged and the caller carries on, so one component cannot stop the
        // others. State flags set beforehand stay set, so the hook is not retried.
        try { hook(c); }
        catch (Exception e) { EngineConsole.LogException(e); }
    }
}
