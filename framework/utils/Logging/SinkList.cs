/// <summary>
/// An ordered list of sinks held by reference. Walking it while a sink changes it fails with the list's
/// own error, which is what the fan-outs want: sinks must not register or unregister during a call.
/// </summary>
internal sealed class SinkList<T> where T : class
{
    private readonly List<T> _sinks = new();

    public void Add(T? sink)
    {
        if (sink != null) _sinks.Add(sink);
    }

    /// <summary>Removes the first occurrence of that very sink (reference identity).</summary>
    public void Remove(T? sink)
    {
        if (sink == null) return;
        int index = _sinks.FindIndex(s => ReferenceEquals(s, sink));
        if (index >= 0) _sinks.RemoveAt(index);
    }

    public void Clear() => _sinks.Clear();

    public List<T>.Enumerator GetEnumerator() => _sinks.GetEnumerator();
}
