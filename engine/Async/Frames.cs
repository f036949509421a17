using Engine.Core;

namespace Engine.Async;

/// <summary>
/// Awaitable waits stepped by the main loop: the next frame, a delay in scaled or unscaled time, and
/// polling waits that check their condition once per frame in the update phase. Cancellation ends a
/// wait with <see cref="OperationCanceledException"/>.
/// </summary>
public static class Frames
{
    private sealed class Waiter
    {
        public TaskCompletionSource Tcs = null!;
        public Func<bool>? Condition;
        public bool Invert;
        public double Remaining;
        public bool IsDelay;
        public bool Unscaled;
        public int StartFrame;
        public CancellationToken Token;
        public CancellationTokenRegistration Registration;
        public string? Origin;
    }

    private static List<Waiter> _waiters = new();
    private static List<Waiter> _next = new();

    static Frames() => StaticState.OnReset(() =>
    {
        _waiters = new();
        _next = new();
        TraceOrigins = false;
    });

    public static int PendingCount => _waiters.Count;

    /// <summary>
    /// When set (the headless test host sets it), each wait remembers the chain that started it, so that a
    /// wait left behind can be named (<see cref="PendingChains"/>). Costs a stack walk per wait.
    /// </summary>
    public static bool TraceOrigins { get; set; }

    /// <summary>The waits not yet completed, as handles for <see cref="DescribePending"/>.</summary>
    public static IReadOnlyList<object> PendingWaits() => _waiters.Where(IsPending).ToList();

    /// <summary>
    /// Of the given waits, those still pending, each as its kind and the chain (the awaiting method) that
    /// started it.
    /// </summary>
    public static IReadOnlyList<string> DescribePending(IEnumerable<object> waits) =>
        waits.OfType<Waiter>().Where(IsPending).Select(w => $"{Kind(w)} in {w.Origin ?? "an untraced chain"}").ToList();

    private static bool IsPending(Waiter w) => !w.Tcs.Task.IsCompleted && !w.Token.IsCancellationRequested;

    /// <summary>Completes in the update phase of the next frame.</summary>
    public static Task NextFrame(CancellationToken ct = default) => Add(new Waiter { Condition = null, Token = ct });

    /// <summary>Completes once <paramref name="seconds"/> of game time (or unscaled time) have passed.</summary>
    public static Task Delay(double seconds, bool unscaled = false, CancellationToken ct = default)
    {
        if (ct.IsCancellationRequested) return Task.FromCanceled(ct);
        if (seconds <= 0) return NextFrame(ct);
        return Add(new Waiter { IsDelay = true, Remaining = seconds, Unscaled = unscaled, Token = ct });
    }

    public static Task Delay(TimeSpan delay, bool unscaled = false, CancellationToken ct = default) =>
        Delay(delay.TotalSeconds, unscaled, ct);

    /// <summary>Completes on the first frame the condition holds (at once when it holds already).</summary>
    public static Task WaitUntil(Func<bool> condition, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        if (ct.IsCancellationRequested) return Task.FromCanceled(ct);
        if (condition()) return Task.CompletedTask;
        return Add(new Waiter { Condition = condition, Token = ct });
    }

    /// <summary>Completes on the first frame the condition no longer holds.</summary>
    /// <summary>
    /// Completes once every task has, resuming on the caller's context (the main loop). Unlike
    /// <see cref="Task.WhenAll(IEnumerable{Task})"/> it never passes through a pool thread, so the frame it
    /// resumes in depends only on the tasks, not on how busy the machine is. The first failure is rethrown.
    /// </summary>
    public static async Task WhenAll(IEnumerable<Task> tasks)
    {
        ArgumentNullException.ThrowIfNull(tasks);
        foreach (var task in tasks.ToList()) await task;
    }

    public static Task WaitWhile(Func<bool> condition, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        if (ct.IsCancellationRequested) return Task.FromCanceled(ct);
        if (!condition()) return Task.CompletedTask;
        return Add(new Waiter { Condition = condition, Invert = true, Token = ct });
    }

    private static Task Add(Waiter w)
    {
        if (w.Token.IsCancellationRequested) return Task.FromCanceled(w.Token);
        w.Tcs = new TaskCompletionSource();
        w.StartFrame = GameTime.FrameCount;
        if (TraceOrigins) w.Origin = FindOrigin();
        if (w.Token.CanBeCanceled)
        {
            w.Registration = w.Token.Register(static s =>
            {
                var waiter = (Waiter)s!;
                // Cancellation may come from any thread; the continuation goes back to the main loop.
                MainThread.Post(() => waiter.Tcs.TrySetCanceled(waiter.Token));
            }, w);
        }
        _waiters.Add(w);
        return w.Tcs.Task;
    }

    /// <summary>Checks every wait once; called by the host in the update phase.</summary>
    internal static void Tick()
    {
        if (_waiters.Count == 0) return;
        // Swap lists so that waits started by continuations are checked from the next frame on.
        var current = _waiters;
        _waiters = _next;
        foreach (var w in current)
        {
            if (w.Tcs.Task.IsCompleted) { w.Registration.Dispose(); continue; }
            bool done;
            try { done = IsDone(w); }
            catch (Exception e)
            {
                w.Registration.Dispose();
                w.Tcs.TrySetException(e);
                continue;
            }
            if (done)
            {
                w.Registration.Dispose();
                w.Tcs.TrySetResult();
            }
            else _waiters.Add(w);
        }
        current.Clear();
        _next = current;
    }

    private static string Kind(Waiter w) =>
        w.IsDelay ? $"Delay({w.Remaining:0.###} s left)" : w.Condition == null ? "NextFrame" : w.Invert ? "WaitWhile" : "WaitUntil";

    // The first method outside this class and the task machinery: for an async method, its state machine
    // "<Name>d__N" inside the declaring class, written back as Class.Name.
    private static string FindOrigin()
    {
        foreach (var frame in new System.Diagnostics.StackTrace(2, false).GetFrames())
        {
            var method = frame.GetMethod();
            var type = method?.DeclaringType;
            if (type == null || type == typeof(Frames)) continue;
            var ns = type.Namespace ?? "";
            if (ns.StartsWith("System", StringComparison.Ordinal) || ns.StartsWith("Engine.Async", StringComparison.Ordinal)) continue;
            if (type.Name.StartsWith('<') && type.DeclaringType != null)
            {
                var end = type.Name.IndexOf('>');
                return type.DeclaringType.FullName + "." + type.Name[1..end];
            }
            return type.FullName + "." + method!.Name;
        }
        return "an unknown chain";
    }

    private static bool IsDone(Waiter w)
    {
        if (w.IsDelay)
        {
            w.Remaining -= w.Unscaled ? GameTime.UnscaledDeltaTime : GameTime.DeltaTime;
            return w.Remaining <= 1e-6;
        }
        if (w.Condition == null) return GameTime.FrameCount > w.StartFrame;
        var value = w.Condition();
        return w.Invert ? !value : value;
    }
}
