using Brewnix.Ads;
using Brewnix.Configs;
using Engine.Core;
using Quorvanta.Inventory.Runtime;

namespace Brewnix.Orders;

/// <summary>
/// The order streak: orders presented in one showing of the complete-orders popup. It is not saved and
/// starts at 0 with the scene. The seed changes only when the streak grows, so the reward shown, granted
/// and doubled for one order are the same draw.
/// </summary>
public partial class OrdersLineControllerScript
{
    private int _currentOrderStreak;
    private int _currentOrderStreakRewardSeed;

    /// <summary>Shows a rewarded ad (an interstitial when no rewarded ad is loaded); false when nothing could be shown.</summary>
    public Func<bool> _showRewardedAd = () => AdsScript.Instance?.ShowRewarded(true, _ => { }) ?? false;

    public int CurrentOrderStreak => _supportsOrderStreaks ? _currentOrderStreak : 0;

    public int CurrentOrderStreakSeed => _supportsOrderStreaks ? _currentOrderStreakRewardSeed : 0;

    public void ResetOrderStreak()
    {
        if (!_supportsOrderStreaks) return;
        _currentOrderStreak = 0;
        _currentOrderStreakRewardSeed = 0;
    }

    public void IncrementOrderStreak()
    {
        if (!_supportsOrderStreaks) return;
        _currentOrderStreak++;
        _currentOrderStreakRewardSeed = EngineRandom.Range(0, int.MaxValue);
    }

    /// <summary>The streak level entry for the current streak: its own, or the top level's beyond the last configured level.</summary>
    public OrderStreakConfig? GetOrderStreakConfig()
    {
        if (!_supportsOrderStreaks || _orderStreakConfigs.Length == 0) return null;
        var streak = CurrentOrderStreak;
        var entry = _orderStreakConfigs.FirstOrDefault(config => config != null && config.StreakLevel == streak);
        if (entry != null) return entry;
        var top = _orderStreakConfigs.Where(config => config != null).Max(config => config.StreakLevel);
        return streak > top ? _orderStreakConfigs.First(config => config != null && config.StreakLevel == top) : null;
    }

    /// <summary>The current streak's reward (twice the quantity when doubled), or none.</summary>
    public InventoryTransaction? GetOrderStreakReward(bool isDoubled)
    {
        var entry = GetOrderStreakConfig();
        if (entry is not { IsStreakLevelPlayerFacing: true }) return null;
        var drawn = entry.GetRandomReward(CurrentOrderStreakSeed);
        if (drawn == null) return null;
        return new InventoryTransaction(drawn.InventoryIdentifier, isDoubled ? drawn.Quantity * 2 : drawn.Quantity);
    }

    /// <summary>
    /// Starts an ad and hands back the doubled reward at once (granted without waiting for the ad's
    /// reward or close); false when streaks are off or no ad could be started.
    /// </summary>
    public bool TryDoubleOrderStreakReward(out InventoryTransaction? doubledReward)
    {
        doubledReward = null;
        if (!_supportsOrderStreaks || !_showRewardedAd()) return false;
        doubledReward = GetOrderStreakReward(true);
        return doubledReward != null;
    }
}
