using Engine.Core;

namespace Platform.Device.Haptics;

/// <summary>The desktop has no motor: each pulse becomes a line on the engine console.</summary>
public sealed class LoggedHaptics : IHapticsDevice
{
    public void Play(HapticPattern pattern)
    {
        if (pattern == HapticPattern.None) return;
        if (!Enum.IsDefined(pattern))
        {
            EngineConsole.LogWarning($"Haptics: unknown preset {(int)pattern}.");
            return;
        }
        EngineConsole.Log($"Haptic pulse: {pattern}");
    }
}
