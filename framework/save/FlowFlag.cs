namespace Quorvanta.Save.Runtime;

/// <summary>
/// A switch that holds for the current flow of a thread (the code in a scope and everything it calls or awaits)
/// while a scope from <see cref="Raise"/> is open, and is back to what it was when the scope ends.
/// </summary>
internal sealed class FlowFlag
{
    private readonly AsyncLocal<bool> _raised = new();

    public bool IsRaised => _raised.Value;

    public IDisposable Raise() => new Scope(this);

    private sealed class Scope : IDisposable
    {
        private readonly FlowFlag _flag;
        private readonly bool _previous;
        private bool _disposed;

        public Scope(FlowFlag flag)
        {
            _flag = flag;
            _previous = flag._raised.Value;
            flag._raised.Value = true;
        }

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            _flag._raised.Value = _previous;
        }
    }
}
