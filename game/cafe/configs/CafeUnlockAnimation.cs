namespace Brewnix.Configs;

/// <summary>How an interior item's look comes into view when it is built.</summary>
public enum CafeUnlockAnimation
{
    None = 0,
    Scale = 1,
    Bounce = 2,
    Transparent = 3,
}
