using System.Diagnostics;
using System.Runtime.CompilerServices;
using Engine.Core;

namespace Engine.Async;

/// <summary>
/// Every piece of work the product runs on the thread pool starts here (<see cref="Run(Action, string, string)"/>
/// and its overloads, <see cref="RunService"/> and <see cref="Threads.ToWorker"/>), so it is known while it runs
/// and can be waited for by name. Each remembers the <see cref="StaticRun"/> it began in: a result that arrives
/// after a reset of the statics is dropped (the task handed back then never completes), so it cannot land in the
/// next run.
/// </summary>
public static class WorkerTasks
{
    private sealed class Entry(string name, StaticRun run, bool isService)
    {
        public readonly string Name = name;
        public readonly StaticRun Run = run;
        public readonly bool IsService = isService;
        public bool Reported;
    }

    private static readonly object Gate = new();
    private static readonly List<Entry> Running = new();

    /// <summary>The names of the workers running now, in the order they started.</summary>
    public static IReadOnlyList<string> RunningNames
    {
        get { lock (Gate) return Running.Select(e => e.Name).ToList(); }
    }

    public static Task Run(Action work, [CallerMemberName] string caller = "", [CallerFilePath] string file = "")
    {
        ArgumentNullException.ThrowIfNull(work);
        var entry = Begin(caller, file);
        return Fenced(Task.Run(() => { work(); return true; }), entry);
    }

    public static Task<T> Run<T>(Func<T> work, [CallerMemberName] string caller = "", [CallerFilePath] string file = "")
    {
        ArgumentNullException.ThrowIfNull(work);
        var entry = Begin(caller, file);
        return Fenced(Task.Run(work), entry);
    }

    /// <summary>Asynchronous work started on the pool; it counts as running until its task ends.</summary>
    public static Task Run(Func<Task> work, [CallerMemberName] string caller = "", [CallerFilePath] string file = "")
    {
        ArgumentNullException.ThrowIfNull(work);
        var entry = Begin(caller, file);
        return Fenced(Task.Run(async () => { await work(); return true; }), entry);
    }

    public static Task<T> Run<T>(Func<Task<T>> work, [CallerMemberName] string caller = "", [CallerFilePath] string file = "")
    {
        ArgumentNullException.ThrowIfNull(work);
        var entry = Begin(caller, file);
        return Fenced(Task.Run(work), entry);
    }

    /// <summary>
    /// A loop that serves until its owner stops it (a socket's accept loop), where the owner lives in statics that a
    /// reset disposes: the wait at the end of a run gives it until after the reset (<see cref="WaitForRunning"/>).
    /// </summary>
    public static Task RunService(Func<Task> loop, [CallerMemberName] string caller = "", [CallerFilePath] string file = "")
    {
        ArgumentNullException.ThrowIfNull(loop);
        var entry = Begin(caller, file, isService: true);
        return Fenced(Task.Run(async () => { await loop(); return true; }), entry);
    }

    /// <summary>
    /// Blocks until every worker not yet named by an earlier call has ended, or <paramref name="timeout"/> of real
    /// time has passed, and returns the names of those still running (each is named once, by the first wait that
    /// finds it stuck). For the test fixture: after it has advanced the generation it waits for the work of the run
    /// (<paramref name="services"/> false), then resets the statics, which stops the services, and waits for those.
    /// </summary>
    public static IReadOnlyList<string> WaitForRunning(TimeSpan timeout, bool services = true)
    {
        var clock = Stopwatch.StartNew();
        lock (Gate)
        {
            bool Waited(Entry e) => !e.Reported && (services || !e.IsService);
            while (Running.Any(Waited))
            {
                var left = timeout - clock.Elapsed;
                if (left <= TimeSpan.Zero) break;
                Monitor.Wait(Gate, left);
            }
            var stuck = Running.Where(Waited).ToList();
            foreach (var entry in stuck) entry.Reported = true;
            return stuck.Select(e => e.Name).ToList();
        }
    }

    /// <summary>Queues a continuation of <see cref="Threads.ToWorker"/>: tracked until it hands the thread back, and not run at all after a reset.</summary>
    internal static void Queue(Action continuation, string caller, string file, bool flowContext)
    {
        var entry = Begin(caller, file);
        void RunContinuation()
        {
            try
            {
                if (entry.Run.Admits("the worker step of " + entry.Name)) continuation();
            }
            finally
            {
                End(entry);
            }
        }
        if (flowContext) ThreadPool.QueueUserWorkItem(static c => ((Action)c!)(), (Action)RunContinuation);
        else ThreadPool.UnsafeQueueUserWorkItem(static c => ((Action)c!)(), (Action)RunContinuation);
    }

    private static Entry Begin(string caller, string file, bool isService = false)
    {
        var entry = new Entry(Path.GetFileNameWithoutExtension(file) + "." + caller, StaticRun.Current, isService);
        lock (Gate) Running.Add(entry);
        return entry;
    }

    private static void End(Entry entry)
    {
        lock (Gate)
        {
            Running.Remove(entry);
            Monitor.PulseAll(Gate);
        }
    }

    private static Task<T> Fenced<T>(Task<T> work, Entry entry)
    {
        var result = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        work.ContinueWith(t =>
        {
            // The registry shows the worker ended (and any drop logged) before an awaiter sees its result.
            var admitted = Admitted(t, entry);
            End(entry);
            if (!admitted) return;
            if (t.IsFaulted) result.SetException(t.Exception!.InnerExceptions);
            else if (t.IsCanceled) result.SetCanceled();
            else result.SetResult(t.GetAwaiter().GetResult());
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return result.Task;
    }

    // A dropped failure is read here, so it is not reported later as an unobserved one in another run.
    private static bool Admitted(Task t, Entry entry)
    {
        if (entry.Run.Admits("the result of " + entry.Name)) return true;
        _ = t.Exception;
        return false;
    }
}
