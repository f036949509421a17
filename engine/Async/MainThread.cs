using Engine.Core;

namespace Engine.Async;

/// <summary>Access to the main thread from anywhere: whether we are on it, and posting work to it.</summary>
public static class MainThread
{
    private static MainThreadContext _context = new();

    static MainThread() => StaticState.OnReset(() => _context = new MainThreadContext());

    public static MainThreadContext Context => _context;

    public static bool IsMainThread => _context.IsMainThread;

    /// <summary>Runs <paramref name="action"/> on the main thread in the next continuation phase.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _context.Post(static s => ((Action)s!)(), action);
    }

    /// <summary>Runs <paramref name="func"/> on the main thread and hands back its result.</summary>
    public static Task<T> Run<T>(Func<T> func)
    {
        var tcs = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Post(() =>
        {
            try { tcs.SetResult(func()); }
            catch (Exception e) { tcs.SetException(e); }
        });
        return tcs.Task;
    }

    internal static void BindToCurrentThread() => _context.MainThreadId = Environment.CurrentManagedThreadId;
}
