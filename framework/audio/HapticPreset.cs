namespace Quorvanta.Audio.Runtime;

/// <summary>The haptic pulses a sound effect can carry; stored as its 32-bit number.</summary>
public enum HapticPreset
{
    None = -1,
    Selection = 0,
    Success = 1,
    Warning = 2,
    Failure = 3,
    LightImpact = 4,
    MediumImpact = 5,
    HeavyImpact = 6,
    RigidImpact = 7,
    SoftImpact = 8,
}
