namespace TestSupport;

/// <summary>Reads that a test file system fails, per path, as a sharing violation would; safe across threads.</summary>
public sealed class ReadFailures
{
    private readonly Dictionary<string, int> _left = new();

    /// <summary>The next <paramref name="times"/> reads of <paramref name="path"/> fail (0 lets them through again).</summary>
    public void Fail(string path, int times = int.MaxValue)
    {
        lock (_left) _left[path] = times;
    }

    /// <summary>Throws for a read of <paramref name="path"/> that is to fail.</summary>
    public void Check(string path)
    {
        lock (_left)
        {
            if (!_left.TryGetValue(path, out var left) || left <= 0) return;
            _left[path] = left - 1;
        }
        throw new IOException("The process cannot access the file because it is being used by another process.", unchecked((int)0x80070020));
    }
}
