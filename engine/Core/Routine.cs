using System.Collections;

namespace Engine.Core;

/// <summary>
/// A frame-stepped routine owned by a component. It may yield null (next frame), a <see cref="YieldInstruction"/>,
/// a task (wait for it), another enumerator (run it to its end) or another routine (wait for it).
/// Awaitable through <see cref="Completion"/>; stopping it cancels that task. Stopping it, or a failing
/// step, disposes the enumerators still running, so their <c>finally</c> blocks run.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private readonly TaskCompletionSource _completion = new();
    private object? _waitingOn;

    internal Routine(SceneBehaviour owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
        StartedFrame = GameTime.FrameCount;
    }

    public SceneBehaviour Owner { get; }

    public bool IsDone { get; private set; }

    internal int StartedFrame { get; }

    /// <summary>Completes when the routine ends; cancelled when it is stopped or its owner goes away; faulted when it throws.</summary>
    public Task Completion => _completion.Task;

    public System.Runtime.CompilerServices.TaskAwaiter GetAwaiter() => Completion.GetAwaiter();

    internal void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        DisposeStack();
        _completion.TrySetCanceled();
    }

    // Disposing runs the finally blocks of iterator bodies, innermost first, so a stopped or failed
    // routine can undo what it had started.
    private void DisposeStack()
    {
        while (_stack.Count > 0)
        {
            if (_stack.Pop() is not IDisposable disposable) continue;
            try { disposable.Dispose(); }
            catch (Exception e) { EngineConsole.LogException(e); }
        }
    }

    internal void Step()
    {
        if (IsDone) return;
        if (_waitingOn != null && !IsSatisfied(_waitingOn)) return;
        if (_waitingOn is Task { IsFaulted: true } failed)
        {
            Fail(failed.Exception!.InnerException ?? failed.Exception);
            return;
        }
        _waitingOn = null;

        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e) { Fail(e); return; }
            // The step may have stopped its own routine (deactivating or destroying its owner).
            if (IsDone) return;

            if (!moved)
            {
                _stack.Pop();
                continue;
            }

            var current = top.Current;
            switch (current)
            {
                case null:
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    if (current is YieldInstruction y) y.Begin();
                    if (IsSatisfied(current)) continue;
                    _waitingOn = current;
                    return;
            }
        }

        IsDone = true;
        _completion.TrySetResult();
    }

    private void Fail(Exception e)
    {
        IsDone = true;
        DisposeStack();
        EngineConsole.LogException(e);
        _completion.TrySetException(e);
    }

    private static bool IsSatisfied(object instruction) => instruction switch
    {
        YieldInstruction y => y.IsDone,
        Task t => t.IsCompleted,
        Routine r => r.IsDone,
        _ => true,
    };
}

/// <summary>Something a routine can yield to wait on.</summary>
public abstract class YieldInstruction
{
    internal virtual void Begin() { }
    public abstract bool IsDone { get; }
}

/// <summary>Waits the given seconds of scaled game time (stops at a time scale of 0).</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    private float _end;
    internal override void Begin() => _end = GameTime.Time + seconds;
    public override bool IsDone => GameTime.Time >= _end;
}

/// <summary>Waits the given seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    private float _end;
    internal override void Begin() => _end = GameTime.UnscaledTime + seconds;
    public override bool IsDone => GameTime.UnscaledTime >= _end;
}

public sealed class WaitUntil(Func<bool> predicate) : YieldInstruction
{
    public override bool IsDone => predicate();
}

public sealed class WaitWhile(Func<bool> predicate) : YieldInstruction
{
    public override bool IsDone => !predicate();
}
