using System.Runtime;
using System.Security.Cryptography;
using System.Text;
using Engine.Core;

namespace Brewnix.App;

/// <summary>
/// The runtime's start-up profile: each run records which methods it compiled, and the next run compiles those
/// on a background thread ahead of the main thread, which then mostly finds them ready. Compiling the game's own
/// code was about a third of the time before the preloader's first frame. The profile belongs to this build on
/// this machine, not to a player, so it lives in the user's cache folder ($XDG_CACHE_HOME/Brewnix, else
/// ~/.cache/Brewnix), one file per installed copy of the game; a rebuilt copy's changed assemblies are skipped by
/// the runtime and recorded afresh.
/// </summary>
public static class StartupJitProfile
{
    /// <summary>Starts recording (and playing back what an earlier run recorded); false, with a warning, when the folder cannot be used.</summary>
    public static bool Start(string folder, string appFolder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(FileName(appFolder));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineConsole.LogWarning($"Start-up compile profile not used ({folder}): {e.Message}");
            return false;
        }
    }

    /// <summary>$XDG_CACHE_HOME/Brewnix, else ~/.cache/Brewnix.</summary>
    public static string DefaultFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        var root = !string.IsNullOrWhiteSpace(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        return Path.Combine(root, "Brewnix");
    }

    /// <summary>One profile per installed copy (its folder), so two copies on one machine do not overwrite each other's.</summary>
    public static string FileName(string appFolder)
    {
        var full = Path.GetFullPath(appFolder).TrimEnd(Path.DirectorySeparatorChar);
        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(full)).AsSpan(0, 8));
        return $"startup-{hash}.jitprofile";
    }
}
