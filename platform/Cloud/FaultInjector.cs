namespace Platform.Cloud;

/// <summary>
/// Faults a test switches on for one cloud service: offline, timed out, a chosen error code on the Nth call
/// from now, and reads or writes that hang until released. Every call of the service passes through
/// <see cref="BeforeCallAsync"/> before it touches the database. Safe to use from any thread.
/// </summary>
public sealed class FaultInjector<TCode> where TCode : struct, Enum
{
    private readonly object _gate = new();
    private readonly TCode _offlineCode;
    private readonly TCode _timeoutCode;
    private readonly Func<TCode, string, Exception> _makeError;
    private readonly Dictionary<int, TCode> _scheduled = new();
    private TaskCompletionSource? _writeGate;
    private TaskCompletionSource? _readGate;
    private int _calls;
    private bool _offline;
    private bool _timedOut;

    internal FaultInjector(TCode offlineCode, TCode timeoutCode, Func<TCode, string, Exception> makeError)
    {
        _offlineCode = offlineCode;
        _timeoutCode = timeoutCode;
        _makeError = makeError;
    }

    /// <summary>Every call fails as unreachable.</summary>
    public bool Offline { get => Locked(() => _offline); set { lock (_gate) _offline = value; } }

    /// <summary>Every call fails as timed out (at once: tests never wait for real time).</summary>
    public bool TimedOut { get => Locked(() => _timedOut); set { lock (_gate) _timedOut = value; } }

    /// <summary>Calls made to the service so far, failed ones included.</summary>
    public int Calls => Locked(() => _calls);

    /// <summary>Makes the <paramref name="nth"/> call from now (1 = the next one) fail with <paramref name="code"/>.</summary>
    public void FailCall(int nth, TCode code)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(nth, 1);
        lock (_gate) _scheduled[_calls + nth] = code;
    }

    /// <summary>From now on, writes wait before they reach the database until <see cref="ReleaseWrites"/>.</summary>
    public void HangWrites() => Hang(ref _writeGate);

    /// <summary>Lets every hanging write go on, and stops hanging new ones.</summary>
    public void ReleaseWrites() => Release(ref _writeGate);

    /// <summary>From now on, reads wait before they reach the database until <see cref="ReleaseReads"/> (a database held locked).</summary>
    public void HangReads() => Hang(ref _readGate);

    /// <summary>Lets every hanging read go on, and stops hanging new ones.</summary>
    public void ReleaseReads() => Release(ref _readGate);

    /// <summary>Switches every fault off (hanging reads and writes are released).</summary>
    public void Clear()
    {
        lock (_gate) { _offline = _timedOut = false; _scheduled.Clear(); }
        ReleaseWrites();
        ReleaseReads();
    }

    internal Task BeforeCallAsync(bool isWrite)
    {
        Task hang;
        lock (_gate)
        {
            var call = ++_calls;
            if (_offline) throw _makeError(_offlineCode, "The cloud service cannot be reached (offline).");
            if (_timedOut) throw _makeError(_timeoutCode, "The cloud service did not answer in time.");
            if (_scheduled.Remove(call, out var code)) throw _makeError(code, $"Injected failure on call {call}: {code}.");
            hang = (isWrite ? _writeGate : _readGate)?.Task ?? Task.CompletedTask;
        }
        return hang;
    }

    private void Hang(ref TaskCompletionSource? gate)
    {
        lock (_gate) gate ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    private void Release(ref TaskCompletionSource? gate)
    {
        TaskCompletionSource? released;
        lock (_gate) { released = gate; gate = null; }
        released?.TrySetResult();
    }

    private T Locked<T>(Func<T> read)
    {
        lock (_gate) return read();
    }
}
