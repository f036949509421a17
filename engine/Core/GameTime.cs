namespace Engine.Core;

/// <summary>
/// Frame time as the host advances it. Scaled time stops at a time scale of 0; unscaled time and
/// real time do not. Headless, the host's manual clock drives all of them.
/// </summary>
public static class GameTime
{
    private static float _timeScale = 1f;

    static GameTime() => StaticState.OnReset(Reset);

    /// <summary>Scaled seconds of the current frame.</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Seconds of the current frame, ignoring the time scale.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start-up, at the beginning of this frame.</summary>
    public static float Time { get; private set; }

    /// <summary>Unscaled seconds since start-up, at the beginning of this frame.</summary>
    public static float UnscaledTime { get; private set; }

    /// <summary>Real seconds since start-up; moves within a frame too (the host's clock).</summary>
    public static double RealtimeSinceStartup => RealtimeSource();

    /// <summary>Frames begun since start-up; the first frame is 1.</summary>
    public static int FrameCount { get; private set; }

    public static float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be 0 or more.");
            _timeScale = value;
        }
    }

    internal static Func<double> RealtimeSource { get; set; } = () => 0;

    /// <summary>Begins a frame of <paramref name="unscaledSeconds"/>; called by the host only.</summary>
    internal static void BeginFrame(float unscaledSeconds)
    {
        if (unscaledSeconds < 0) unscaledSeconds = 0;
        UnscaledDeltaTime = unscaledSeconds;
        DeltaTime = unscaledSeconds * _timeScale;
        UnscaledTime += unscaledSeconds;
        Time += DeltaTime;
        FrameCount++;
    }

    private static void Reset()
    {
        _timeScale = 1f;
        DeltaTime = UnscaledDeltaTime = Time = UnscaledTime = 0;
        FrameCount = 0;
        RealtimeSource = () => 0;
    }
}
