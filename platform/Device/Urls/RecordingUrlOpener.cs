namespace Platform.Device.Urls;

/// <summary>Test double: applies the same <see cref="UrlPolicy"/> and records the addresses it would have opened.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> _opened = new();
    private readonly List<string> _refused = new();

    /// <summary>The normalised addresses, in order.</summary>
    public IReadOnlyList<string> Opened => _opened;

    /// <summary>The addresses the policy refused, as given.</summary>
    public IReadOnlyList<string> Refused => _refused;

    public bool OpenUrl(string url)
    {
        var normalized = UrlPolicy.Normalize(url, out _);
        if (normalized == null)
        {
            _refused.Add(url);
            return false;
        }
        _opened.Add(normalized);
        return true;
    }
}
