using System.Numerics;
using Brewnix.Economy;
using Engine.Tweening;
using Quorvanta.Gifts.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Gifts;

/// <summary>
/// Stand-in for the gift reward view until the gift popups land: a reward icon that, when claimed, flies
/// to the balance bar's counter of its currency (the level counter for anything else).
/// </summary>
[StandIn("the gift-opening popups")]
public class BrewnixOpenGiftRewardItem : OpenGiftRewardItem
{
    public Sequence AnimateClaimed(bool withAudio)
    {
        var bar = BalanceControllerScript.Instance;
        var canvas = UITools.GetRootCanvas(Transform);
        if (bar == null || canvas == null || ItemId == null) return Tween.Sequence();
        return AnimateClaimed(new ClaimAnimationArgs(withAudio, canvas, Target(bar, ItemId)), out _);
    }

    private static Vector2 Target(BalanceControllerScript bar, string itemId) => itemId switch
    {
        CurrenciesTransactionProcessor.ENERGY_ID => bar.EnergyScreenPosition,
        CurrenciesTransactionProcessor.ZESTCOIN_ID => bar.ZestcoinScreenPosition,
        CurrenciesTransactionProcessor.CASH_ID => bar.ZestgoldScreenPosition,
        CurrenciesTransactionProcessor.GEMS_ID => bar.GemsScreenPosition,
        CurrenciesTransactionProcessor.COINS_ID => bar.CoinsScreenPosition,
        CurrenciesTransactionProcessor.VIP_POINTS_ID => bar.VipScreenPosition,
        _ => bar.LevelScreenPosition,
    };
}
