using System.Diagnostics;
using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Startup;

/// <summary>
/// Logs, once per run, how long the process took until the preloader's first frame was on screen ("Preloader on
/// screen: N ms after the process started") and to its first interactive frame: the end of the preloader's scene
/// change, when the first game scene is in, the overlay is gone and touches go through ("First interactive frame:
/// N ms after the process started"). The start-up benchmark script reads both lines.
/// </summary>
public static class StartupTiming
{
    public const string LinePrefix = "First interactive frame: ";

    /// <summary>The line logged when the preloader's first frame is in the window.</summary>
    public const string PreloaderLinePrefix = "Preloader on screen: ";

    private static bool _watching;

    static StartupTiming() => StaticState.OnReset(() => _watching = false);

    /// <summary>Watches the scene change that is about to start; logs when it ends.</summary>
    public static void WatchFirstSceneChange()
    {
        if (_watching) return;
        _watching = true;
        SceneManagerHelper.OnSceneChangeEndEvent += OnEnd;
    }

    /// <summary>Logs how long the process took until the preloader's first frame was shown (called on its second frame).</summary>
    public static void LogPreloaderShown() =>
        EngineConsole.Log($"{PreloaderLinePrefix}{SinceProcessStart().TotalMilliseconds:0} ms after the process started.");

    private static void OnEnd()
    {
        SceneManagerHelper.OnSceneChangeEndEvent -= OnEnd;
        EngineConsole.Log($"{LinePrefix}{SinceProcessStart().TotalMilliseconds:0} ms after the process started ({GameTime.RealtimeSinceStartup * 1000:0} ms after the host started).");
        EngineConsole.Log(MemoryLine());
    }

    /// <summary>Where the process's memory stands: its working set, the managed heap (large objects apart) and what the collector has committed.</summary>
    public static string MemoryLine()
    {
        using var process = Process.GetCurrentProcess();
        var info = GC.GetGCMemoryInfo();
        var loh = info.GenerationInfo.Length > 3 ? info.GenerationInfo[3].SizeAfterBytes : 0;
        return $"Memory: working set {Mb(process.WorkingSet64)} MB, managed heap {Mb(GC.GetTotalMemory(false))} MB " +
               $"(large objects {Mb(loh)} MB), committed by the collector {Mb(info.TotalCommittedBytes)} MB.";
    }

    private static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);

    // The system clock, not the game's: the process start time is the operating system's.
    private static TimeSpan SinceProcessStart()
    {
        using var process = Process.GetCurrentProcess();
        return TimeProvider.System.GetUtcNow().UtcDateTime - process.StartTime.ToUniversalTime();
    }
}
