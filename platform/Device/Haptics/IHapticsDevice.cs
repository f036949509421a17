namespace Platform.Device.Haptics;

/// <summary>The device's vibration motor.</summary>
public interface IHapticsDevice
{
    /// <summary>Plays one preset; <see cref="HapticPattern.None"/> plays nothing.</summary>
    void Play(HapticPattern pattern);
}
