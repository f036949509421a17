/*
 * Each awaitable here is its own awaiter: when IsCompleted is false, the rest of the async method
 * arrives as a continuation, and passing it to WorkerTasks or MainThread is what switches threads.
 */
using System.Runtime.CompilerServices;

namespace Engine.Async;

/// <summary>
/// <c>await Threads.ToWorker()</c> continues on the thread pool, tracked by <see cref="WorkerTasks"/> under the
/// calling method's name until it hands the thread back; <c>await Threads.ToMainThread()</c> comes back.
/// </summary>
public static class Threads
{
    /// <summary>
    /// The compiler fills in both arguments at the call site, so an await in Load of Map.cs is
    /// tracked as "Map.Load".
    /// </summary>
    public static WorkerAwaitable ToWorker([CallerMemberName] string caller = "", [CallerFilePath] string file = "") => new(caller, file);

    public static MainThreadAwaitable ToMainThread() => default;

    public readonly struct WorkerAwaitable : ICriticalNotifyCompletion
    {
        private readonly string _caller;
        private readonly string _file;

        internal WorkerAwaitable(string caller, string file)
        {
            _caller = caller;
            _file = file;
        }

        public WorkerAwaitable GetAwaiter() => this;
        /// <summary>
        /// Never completed, so even code already on a pool thread is queued again and gets its own
        /// tracked entry.
        /// </summary>
        public bool IsCompleted => false;
        public void GetResult() { }
        public void OnCompleted(Action continuation) => WorkerTasks.Queue(continuation, _caller, _file, flowContext: true);
        /// <summary>
        /// Async methods come through here; their builder already carries the execution context, so
        /// the pool need not flow it again.
        /// </summary>
        public void UnsafeOnCompleted(Action continuation) => WorkerTasks.Queue(continuation, _caller, _file, flowContext: false);
    }

    public readonly struct MainThreadAwaitable : ICriticalNotifyCompletion
    {
        public MainThreadAwaitable GetAwaiter() => this;
        /// <summary>
        /// Goes straight on only if both hold; otherwise the rest waits for a pump, even on the
        /// main thread.
        /// </summary>
        public bool IsCompleted => MainThread.IsMainThread && SynchronizationContext.Current == MainThread.Context;
        public void GetResult() { }
        public void OnCompleted(Action continuation) => MainThread.Post(continuation);
        public void UnsafeOnCompleted(Action continuation) => MainThread.Post(continuation);
    }
}
