namespace Platform.Device.Haptics;

/// <summary>Test double: records every preset played, in order.</summary>
public sealed class RecordingHaptics : IHapticsDevice
{
    private readonly List<HapticPattern> _played = new();

    public IReadOnlyList<HapticPattern> Played => _played;

    public void Play(HapticPattern pattern)
    {
        if (pattern != HapticPattern.None) _played.Add(pattern);
    }
}
