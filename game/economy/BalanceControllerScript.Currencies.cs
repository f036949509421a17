using Brewnix.Core;
using Brewnix.LifetimeStatistics;
using Brewnix.State;

namespace Brewnix.Economy;

/// <summary>Coins, gems, Zestcoin, Zestgold and VIP points: store, refresh, or both.</summary>
public partial class BalanceControllerScript
{
    public void StoreCoins(int coinsCount)
    {
        if (RequireUserState(nameof(StoreCoins)) is { } user)
            Store(ref user.coins, coinsCount, AnalyticsUserPropertyName.BalanceCoins, GameActionIdentifier.EarnCoins, GameActionIdentifier.SpendCoins);
    }

    public void StoreGems(int gemsCount)
    {
        if (RequireUserState(nameof(StoreGems)) is { } user)
            Store(ref user.gems, gemsCount, AnalyticsUserPropertyName.BalanceGems, GameActionIdentifier.EarnGems, GameActionIdentifier.SpendGems);
    }

    public void StoreZestcoin(int zestcoinCount)
    {
        if (RequireUserState(nameof(StoreZestcoin)) is { } user)
            Store(ref user.zestcoin, zestcoinCount, AnalyticsUserPropertyName.BalanceZestcoin, GameActionIdentifier.EarnZestCoin, GameActionIdentifier.SpendZestCoin);
    }

    public void StoreZestgold(int zestgoldCount)
    {
        if (RequireUserState(nameof(StoreZestgold)) is { } user)
            Store(ref user.zestgold, zestgoldCount, AnalyticsUserPropertyName.BalanceCash, GameActionIdentifier.EarnCash, GameActionIdentifier.SpendCash);
    }

    /// <summary>Adds the amount to a balance, sets its user property to the new amount and counts the earn or the spend.</summary>
    private static void Store(ref int balance, int amount, string userProperty, GameActionIdentifier earn, GameActionIdentifier spend)
    {
        balance += amount;
        SetUserProperty(userProperty, balance);
        CountChange(amount, earn, spend);
    }

    /// <summary>
    /// Adds VIP points and rolls tiers over while the points reach the next tier's threshold (one
    /// GainVipLevels count per tier, which the VIP buffs react to); at the last tier points keep adding
    /// up. Saves the VIP state at once.
    /// </summary>
    public void StoreVip(int vipPoints)
    {
        var vip = VipStateDto;
        if (vip == null)
        {
            Logger.Log("BalanceControllerScript.StoreVip: no game state is loaded; nothing changed", LogLevel.Error);
            return;
        }
        vip.vipPoints += vipPoints;
        while (vip.vipTier + 1 < NumberOfVipLevels && vip.vipPoints >= GetVipPointsForLevel(vip.vipTier + 1))
        {
            vip.vipPoints -= GetVipPointsForLevel(vip.vipTier + 1);
            vip.vipTier += 1;
            LifetimeStatisticsController.Instance.UpdateLifetimeStatistic(GameActionIdentifier.GainVipLevels, 1);
        }
        if (vipPoints != 0) LifetimeStatisticsController.Instance.UpdateLifetimeStatistic(GameActionIdentifier.EarnVipPoints, vipPoints);
        SetUserProperty(AnalyticsUserPropertyName.BalanceVipPoints, vip.vipPoints);
        SetUserProperty(AnalyticsUserPropertyName.VipLevel, vip.vipTier);
        SaveManager.Required.SaveVipState();
    }

    /// <summary>The coins counter and the event; skipped, without the event, when the bar has no coins text.</summary>
    public void UpdateCoins()
    {
        if (coinsTxt == null) return;
        ShowAmount(coinsTxt, Coins);
        RaiseBalanceUpdated();
    }

    public void UpdateGems()
    {
        if (gemsTxt != null) ShowAmount(gemsTxt, Gems);
        RaiseBalanceUpdated();
    }

    public void UpdateZestcoin()
    {
        if (zestcoinTxt != null) ShowAmount(zestcoinTxt, Zestcoin);
        RaiseBalanceUpdated();
    }

    /// <summary>Shows the Zestgold counter only while "cash" is unlocked, then its amount and the event.</summary>
    public void UpdateZestgold()
    {
        if (zestgoldRoot != null) zestgoldRoot.SetActive(_IsCashUnlocked);
        if (zestgoldTxt != null) ShowAmount(zestgoldTxt, Zestgold);
        RaiseBalanceUpdated();
    }

    /// <summary>The VIP pip while a daily bonus or gift is claimable, the tier number, and the event.</summary>
    public void UpdateVip()
    {
        var saveManager = SaveManager.Instance;
        if (vipAttention != null) vipAttention.SetActive(saveManager != null && (saveManager.CanClaimVipDailyBonus || saveManager.CanClaimVipDailyGift));
        if (vipTxt != null) vipTxt.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}", saveManager?.CurrentVipTier ?? 0);
        RaiseBalanceUpdated();
    }

    public void StoreAndUpdateCoins(int coinsCount)
    {
        StoreCoins(coinsCount);
        UpdateCoins();
    }

    public void StoreAndUpdateGems(int gemsCount)
    {
        StoreGems(gemsCount);
        UpdateGems();
    }

    public void StoreAndUpdateZestcoin(int zestcoinCount)
    {
        StoreZestcoin(zestcoinCount);
        UpdateZestcoin();
    }

    public void StoreAndUpdateZestgold(int zestgoldCount)
    {
        StoreZestgold(zestgoldCount);
        UpdateZestgold();
    }

    public void StoreAndUpdateVip(int vipPoints)
    {
        StoreVip(vipPoints);
        UpdateVip();
    }
}
