using System.ComponentModel;
using System.Diagnostics;
using Engine.Core;

namespace Platform.Device.Notifications;

/// <summary>
/// Shows notifications with notify-send where the desktop has it (started without a shell, title and body
/// each one argument after "--", so their text is never read as options); elsewhere writes them to the
/// engine console.
/// </summary>
public sealed class DesktopNotificationPresenter : INotificationPresenter
{
    private readonly Lazy<string?> _notifySend = new(() => FindOnPath("notify-send"));

    public void Show(ScheduledNotification notification, NotificationChannel? channel)
    {
        var program = _notifySend.Value;
        if (program != null)
        {
            try
            {
                using var process = Process.Start(CreateStartInfo(program, notification, channel));
                if (process != null) return;
            }
            catch (Exception e) when (e is Win32Exception or InvalidOperationException)
            {
                EngineConsole.LogWarning($"notify-send failed: {e.Message}");
            }
        }
        EngineConsole.Log($"Notification {notification.Id}: {notification.Title} — {notification.Body}");
    }

    public static ProcessStartInfo CreateStartInfo(string program, ScheduledNotification notification, NotificationChannel? channel)
    {
        var urgency = channel?.HighPriority == true ? "critical"
            : channel?.Style is NotificationStyle.None or NotificationStyle.NoSound ? "low" : "normal";
        var info = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        foreach (var argument in new[] { "--app-name", Application.ProductName, "--urgency", urgency, "--", notification.Title, notification.Body })
            info.ArgumentList.Add(argument);
        return info;
    }

    private static string? FindOnPath(string name)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathRooted(folder)) continue; // a relative PATH entry would depend on the working folder
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
