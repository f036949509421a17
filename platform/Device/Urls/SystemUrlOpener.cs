/*
 * Runs an address through UrlPolicy, then starts the platform's opener on the normalised form; a
 * refusal or a failed start becomes a logged warning and false.
 */
using System.ComponentModel;
using System.Diagnostics;
using Engine.Core;

namespace Platform.Device.Urls;

/// <summary>Opens allowed addresses with the desktop's opener (<see cref="UrlLaunchCommand"/>), without waiting for it.</summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public bool OpenUrl(string url)
    {
        var normalized = UrlPolicy.Normalize(url, out var refusal);
        if (normalized == null)
        {
            EngineConsole.LogWarning($"Not opening '{url}': {refusal}.");
            return false;
        }
        var info = UrlLaunchCommand.Create(normalized, UrlLaunchCommand.Current);
        try
        {
            // Disposing releases only this handle; the opener keeps running. True therefore means
            // it started, not that a page appeared.
            using var process = Process.Start(info);
            return process != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            EngineConsole.LogWarning($"Could not open '{normalized}' with {info.FileName}: {e.Message}");
            return false;
        }
    }
}
