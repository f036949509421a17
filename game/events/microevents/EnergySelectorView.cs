using System.Globalization;
using Engine.Core;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Brewnix.MicroEvents;

/// <summary>
/// The row of tier bars of the energy selector popup: one slot per possible tier (parallel arrays). Slots
/// past the configuration's tiers are hidden and cleared; the bars fill up to the selected tier.
/// </summary>
public sealed class EnergySelectorView : SceneBehaviour
{
    /// <summary>Editor value: one bar per tier slot.</summary>
    public SceneObject?[] _energySelectorBars = [];

    /// <summary>Editor value: the fill of each bar.</summary>
    public Image?[] _energySelectorBarFills = [];

    /// <summary>Editor value: the energy picture of each tier.</summary>
    public Image?[] _energyIcons = [];

    /// <summary>Editor value: the energy spend of each tier.</summary>
    public Label?[] _energyCostTexts = [];

    public void Configure(IReadOnlyList<EnergySelectorMicroEventTier> tiers, int selectedTierIndex)
    {
        ArgumentNullException.ThrowIfNull(tiers);
        var count = tiers.Count;
        var controller = EnergySelectorMicroEventController.Instance;
        for (var k = 0; k < _energySelectorBars.Length; k++)
            _energySelectorBars[k]?.SetActive(k < count);
        for (var k = 0; k < _energySelectorBarFills.Length; k++)
            if (_energySelectorBarFills[k] is { } fill) fill.Enabled = k <= selectedTierIndex;
        for (var k = 0; k < _energyIcons.Length; k++)
            if (_energyIcons[k] is { } icon) icon.Sprite = k < count ? controller?.GetEnergySpriteByEnergyTier(k) : null;
        for (var k = 0; k < _energyCostTexts.Length; k++)
        {
            if (_energyCostTexts[k] is not { } cost) continue;
            cost.Text = k < count ? tiers[k].EnergySpend.ToString(CultureInfo.InvariantCulture) : "";
            // The selected tier's spend stands out; the others recede.
            cost.Color = k == selectedTierIndex ? Style.Colors.Coffee : Style.Colors.Muted;
        }
    }
}
