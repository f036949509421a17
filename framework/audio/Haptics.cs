using Engine.Core;

namespace Quorvanta.Audio.Runtime;

/// <summary>The device's vibration motor as the sound effects use it.</summary>
public interface IHaptics
{
    void Play(HapticPreset preset);
}

/// <summary>A desktop has no motor: every pulse becomes a Debug log line.</summary>
public sealed class LoggedHaptics : IHaptics
{
    public void Play(HapticPreset preset) => Logger.Log("Haptics: " + preset, LogLevel.Debug);
}

/// <summary>The haptics service in use; the logged one until the platform installs its own.</summary>
public static class Haptics
{
    static Haptics() => StaticState.OnReset(() => Service = new LoggedHaptics());

    public static IHaptics Service
    {
        get;
        set => field = value ?? throw new ArgumentNullException(nameof(value));
    } = new LoggedHaptics();
}
