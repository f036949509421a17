using Engine.Core;
using Platform.Device;
using Platform.Device.Haptics;

namespace Quorvanta.Audio.Runtime;

/// <summary>The device's vibration motor as the sound effects use it.</summary>
public interface IHaptics
{
    void Play(HapticPreset preset);
}

/// <summary>Plays a preset on the device's haptics service (on the desktop, a logged pulse).</summary>
public sealed class DeviceHaptics : IHaptics
{
    // Both enumerations carry the stored preset numbers, so the value maps one to one.
    public void Play(HapticPreset preset) => DeviceServices.Haptics.Play((HapticPattern)(int)preset);
}

/// <summary>The haptics service in use: the device's, unless a test puts another here.</summary>
public static class Haptics
{
    static Haptics() => StaticState.OnReset(() => Service = new DeviceHaptics());

    public static IHaptics Service
    {
        get;
        set => field = value ?? throw new ArgumentNullException(nameof(value));
    } = new DeviceHaptics();
}
