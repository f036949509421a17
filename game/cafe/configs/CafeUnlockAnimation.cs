using System.Text.Json.Serialization;

namespace Brewnix.Configs;

/// <summary>How an interior item's look comes into view when it is built (written by name in the catalogue).</summary>
[JsonConverter(typeof(JsonStringEnumConverter<CafeUnlockAnimation>))]
public enum CafeUnlockAnimation
{
    None = 0,
    Scale = 1,
    Bounce = 2,
    Transparent = 3,
}
