using System.Diagnostics;

namespace Platform.Device.Urls;

/// <summary>
/// The command that opens an address on this desktop: xdg-open on Linux and the BSDs, open on macOS,
/// the URL protocol handler on Windows. The address is always one argument of its own and no shell is
/// involved, so quotes, spaces or semicolons in it cannot become commands.
/// </summary>
public static class UrlLaunchCommand
{
    public enum Desktop { Linux, MacOS, Windows }

    public static Desktop Current =>
        OperatingSystem.IsWindows() ? Desktop.Windows : OperatingSystem.IsMacOS() ? Desktop.MacOS : Desktop.Linux;

    /// <summary>The start information for an address that <see cref="UrlPolicy"/> has already normalised.</summary>
    public static ProcessStartInfo Create(string normalizedUrl, Desktop desktop)
    {
        var info = desktop switch
        {
            Desktop.Windows => new ProcessStartInfo("rundll32") { ArgumentList = { "url.dll,FileProtocolHandler" } },
            Desktop.MacOS => new ProcessStartInfo("open"),
            _ => new ProcessStartInfo("xdg-open"),
        };
        info.ArgumentList.Add(normalizedUrl);
        info.UseShellExecute = false;
        info.CreateNoWindow = true;
        return info;
    }
}
