using Engine.Assets;

namespace Brewnix.Economy;

/// <summary>
/// The designer values of the balance bar, kept as one data asset under the bar's own field names:
/// the base energy cap and regeneration period, the experience table and the VIP point table.
/// </summary>
public class BalanceControllerSettings
{
    public const string DefaultAssetPath = "config/economy/balance";

    /// <summary>Base seconds per regenerated energy point.</summary>
    public int _baseEnergyRegenerationSpeedInSeconds = 150;

    /// <summary>Base energy cap.</summary>
    public int maxEnergyGeneratorCount = 100;

    /// <summary>Element L is the experience needed to go from level L-1 to level L.</summary>
    public int[] _expForLevel = Array.Empty<int>();

    /// <summary>Element T is the VIP points needed to go from tier T-1 to tier T.</summary>
    public int[] _vipPointsForLevel = Array.Empty<int>();

    /// <summary>The shipped settings; the defaults above (with empty tables) when the asset is missing or malformed.</summary>
    public static BalanceControllerSettings LoadDefault()
    {
        if (Assets.TryLoad<BalanceControllerSettings>(DefaultAssetPath, out var settings)) return settings;
        Logger.Log("BalanceControllerSettings: no balance settings at " + DefaultAssetPath, LogLevel.Error);
        return new BalanceControllerSettings();
    }

    /// <summary>Copies the values into a balance bar.</summary>
    public void ApplyTo(BalanceControllerScript bar)
    {
        bar._baseEnergyRegenerationSpeedInSeconds = _baseEnergyRegenerationSpeedInSeconds;
        bar.maxEnergyGeneratorCount = maxEnergyGeneratorCount;
        bar._expForLevel = _expForLevel.ToArray();
        bar._vipPointsForLevel = _vipPointsForLevel.ToArray();
    }
}
