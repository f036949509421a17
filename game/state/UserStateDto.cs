using Brewnix.LifetimeStatistics;
using Engine.Core;
using Quorvanta.Save.Runtime;

namespace Brewnix.State;

/// <summary>The player's balances, level, login streak and lifetime statistics.</summary>
public class UserStateDto : StateDtoWithDefault<UserStateDto>, IDeepCopyable<UserStateDto>
{
    public int energy;
    public int coins;

    /// <summary>Order-currency balance.</summary>
    public int zestcoin;

    /// <summary>Renovation-currency balance (inventory id "cash").</summary>
    public int zestgold;

    public bool hasShownZestgoldInfo;
    public int gems;
    public int level;
    public int exp;

    /// <summary>
    /// Experience paid but still flying to its counter: saved with the payment, moved into <see cref="exp"/>
    /// when the flight lands, and credited at the next start when the game ended before it landed.
    /// </summary>
    public int pendingExp;

    public int purchaseCount;

    /// <summary>The moment from which energy regeneration counts.</summary>
    public DateTime energyAdd;

    /// <summary>Set to now before every local save and every cloud upload.</summary>
    public DateTime saveTime;

    public int consecutiveLoginDays;
    public DateTime lastLogin;

    /// <summary>Level-up rewards are claimed up to this level.</summary>
    public int lastRewardedLevel;

    /// <summary>The app version of the previous start.</summary>
    public string? lastAppVersion;

    public int lastRateAppPromptLevel;
    public LifetimeStatisticsDto? lifetimeStatistics;

    public override void ApplyDefaultValues()
    {
        var now = Clock.LocalNow;
        energy = 100;
        coins = 0;
        zestcoin = 0;
        zestgold = 0;
        hasShownZestgoldInfo = false;
        gems = 5;
        level = 1;
        exp = 0;
        pendingExp = 0;
        purchaseCount = 0;
        energyAdd = now;
        saveTime = DateTime.MinValue;
        consecutiveLoginDays = 1;
        lastLogin = now;
        lastRewardedLevel = 1;
        lastAppVersion = "";
        lastRateAppPromptLevel = 0;
        lifetimeStatistics = new LifetimeStatisticsDto();
    }

    /// <summary>
    /// Raises a negative energy balance to 0, as every load does with the record it read; true when it
    /// changed anything.
    /// </summary>
    public bool RaiseNegativeEnergyToZero()
    {
        if (energy >= 0) return false;
        energy = 0;
        return true;
    }

    public UserStateDto DeepCopy()
    {
        var copy = (UserStateDto)MemberwiseClone();
        copy.lifetimeStatistics = lifetimeStatistics?.DeepCopy();
        return copy;
    }
}
