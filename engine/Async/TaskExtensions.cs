using Engine.Core;

namespace Engine.Async;

public static class TaskExtensions
{
    /// <summary>Lets a task run without an awaiter; a failure is logged (cancellation is not).</summary>
    public static void Forget(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted) { Report(task); return; }
        task.ContinueWith(static t => Report(t), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void Report(Task t)
    {
        if (t.IsFaulted) EngineConsole.LogException(t.Exception!.InnerExceptions.Count == 1 ? t.Exception.InnerException! : t.Exception);
    }

    /// <summary>Whether the task finished and ran to completion.</summary>
    public static bool IsSucceeded(this Task task) => task.Status == TaskStatus.RanToCompletion;
}
