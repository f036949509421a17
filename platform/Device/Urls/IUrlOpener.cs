namespace Platform.Device.Urls;

/// <summary>Opens a web address or a mail link with whatever the system uses for it.</summary>
public interface IUrlOpener
{
    /// <summary>True when the handler was started; false (with a log line) when the address is refused
    /// (see <see cref="UrlPolicy"/>) or nothing could be started.</summary>
    bool OpenUrl(string url);
}
