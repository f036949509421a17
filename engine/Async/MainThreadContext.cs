using System.Collections.Concurrent;
using Engine.Core;

namespace Engine.Async;

/// <summary>
/// The main loop's synchronization context. Continuations posted to it (from any thread) run on the
/// main thread in the host's continuation phase; each pump runs what was queued before it began, so a
/// continuation that posts again runs next frame. Failures are logged, never lost.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private ConcurrentQueue<(SendOrPostCallback, object?)> _queue = new();
    private ConcurrentQueue<(SendOrPostCallback, object?)> _spare = new();

    public int MainThreadId { get; internal set; } = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    public int PendingCount => _queue.Count;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { error = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (error != null) throw new InvalidOperationException("A callback sent to the main thread failed.", error);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs the continuations queued so far.</summary>
    internal void Pump()
    {
        var batch = Interlocked.Exchange(ref _queue, _spare);
        while (batch.TryDequeue(out var item))
        {
            try { item.Item1(item.Item2); }
            catch (Exception e) { EngineConsole.LogException(e); }
        }
        _spare = batch;
    }
}
