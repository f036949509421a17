namespace Platform.Device.Haptics;

/// <summary>The haptic presets; the values are the ones stored with sound configurations.</summary>
public enum HapticPattern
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
