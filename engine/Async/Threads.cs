using System.Runtime.CompilerServices;

namespace Engine.Async;

/// <summary><c>await Threads.ToWorker()</c> continues on the thread pool; <c>await Threads.ToMainThread()</c> comes back.</summary>
public static class Threads
{
    public static WorkerAwaitable ToWorker() => default;

    public static MainThreadAwaitable ToMainThread() => default;

    public readonly struct WorkerAwaitable : ICriticalNotifyCompletion
    {
        public WorkerAwaitable GetAwaiter() => this;
        public bool IsCompleted => false;
        public void GetResult() { }
        public void OnCompleted(Action continuation) => ThreadPool.QueueUserWorkItem(static c => ((Action)c!)(), continuation);
        public void UnsafeOnCompleted(Action continuation) => ThreadPool.UnsafeQueueUserWorkItem(static c => ((Action)c!)(), continuation);
    }

    public readonly struct MainThreadAwaitable : ICriticalNotifyCompletion
    {
        public MainThreadAwaitable GetAwaiter() => this;
        public bool IsCompleted => MainThread.IsMainThread && SynchronizationContext.Current == MainThread.Context;
        public void GetResult() { }
        public void OnCompleted(Action continuation) => MainThread.Post(continuation);
        public void UnsafeOnCompleted(Action continuation) => MainThread.Post(continuation);
    }
}
