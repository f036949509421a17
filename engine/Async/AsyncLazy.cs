namespace Engine.Async;

/// <summary>A task started on first use and shared by every caller after that.</summary>
public sealed class AsyncLazy<T>
{
    private readonly Func<Task<T>> _factory;
    private Task<T>? _task;

    public AsyncLazy(Func<Task<T>> factory) => _factory = factory ?? throw new ArgumentNullException(nameof(factory));

    public bool IsStarted => _task != null;

    public Task<T> Task => _task ??= _factory();

    public System.Runtime.CompilerServices.TaskAwaiter<T> GetAwaiter() => Task.GetAwaiter();

    /// <summary>Forgets the shared task so the next use starts a new one.</summary>
    public void Reset() => _task = null;
}
