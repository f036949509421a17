namespace Platform.Cloud.Store.Mapping;

/// <summary>
/// Collects what a lenient conversion had to leave out: each value that does not fit its type is reported once,
/// at the innermost place it was found, as "path: reason" (for example "Root.e[2].p: a string value cannot be
/// read as Int32."), and the conversion goes on without it.
/// </summary>
internal sealed class CloudReadIssues(Action<string> report)
{
    public bool TryRead(string path, Func<object?> read, out object? value)
    {
        try
        {
            value = read();
            return true;
        }
        catch (CloudDataConversionException e)
        {
            report(path + ": " + e.Message);
            value = null;
            return false;
        }
    }
}
