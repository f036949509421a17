using Engine.Core;
using Engine.Rendering;
using Quorvanta.Utils.Runtime;

namespace Brewnix.MicroEvents;

/// <summary>
/// Stand-in until the energy-selector micro event is built: the feature does not exist, so generators pay
/// their plain energy cost and produce the drawn level.
/// </summary>
[StandIn("the energy-selector micro event")]
public class EnergySelectorMicroEventController
{
    static EnergySelectorMicroEventController() => StaticState.OnReset(() => OnEnergyTierIndexChanged = null);

    /// <summary>Raised with the chosen tier index.</summary>
    public static event Action<int>? OnEnergyTierIndexChanged;

    /// <summary>Tells the listeners that the player picked the tier <paramref name="index"/>.</summary>
    public static void RaiseEnergyTierIndexChanged(int index) => OnEnergyTierIndexChanged?.Invoke(index);

    /// <summary>The running micro event; none while the feature does not exist.</summary>
    public static EnergySelectorMicroEventController? Instance => null;

    public int EnergySelectorIndex { get; set; }

    public Sprite? GetEnergySpriteByEnergyTier(int energyTier) => null;

    public static bool TryGetEnergyCost(out int energyCost)
    {
        energyCost = 0;
        return false;
    }

    public static bool TryGetEnergyTier(out EnergySelectorMicroEventTier? tier)
    {
        tier = null;
        return false;
    }
}
