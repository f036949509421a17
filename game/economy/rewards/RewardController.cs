using System.Numerics;
using Brewnix.Gifts;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Economy;

/// <summary>
/// The one call through which a feature grants a whole reward bundle: currencies go straight to the
/// balance bar (amounts of 0 or less are skipped, so a grant never takes anything away; energy may pass
/// the regeneration cap), every other identifier goes through the inventory registrar (board items into
/// the gift queue). Also flies a claimed reward's picture to the counter it belongs to.
/// </summary>
public class RewardController : SingleInstanceBehaviour<RewardController>
{
    /// <summary>
    /// Grants the bundle; completes when the grant is made. Without a balance bar the currencies are not
    /// granted while the items still are. An exception inside fails the task, so the awaiting caller sees it.
    /// </summary>
    public async Task StoreAndUpdateUniversalReward(IUniversalReward? reward)
    {
        if (reward == null)
        {
            Logger.Log("RewardController.StoreAndUpdateUniversalReward: reward is null.", LogLevel.Error);
            return;
        }
        if (BalanceControllerScript.Instance is { } bar)
        {
            if (reward.Coins > 0)
            {
                bar.StoreCoins(reward.Coins);
                bar.UpdateCoins();
            }
            if (reward.Gems > 0)
            {
                bar.StoreGems(reward.Gems);
                bar.UpdateGems();
            }
            if (reward.Energy > 0)
            {
                bar.StoreEnergy(reward.Energy);
                bar.UpdateEnergy();
            }
            if (reward.Experience > 0) bar.AddLevelProgress(reward.Experience);
            if (reward.VipPoints > 0)
            {
                bar.StoreVip(reward.VipPoints);
                bar.UpdateVip();
            }
            if (reward.Cash > 0)
            {
                bar.StoreZestgold(reward.Cash);
                bar.UpdateZestgold();
            }
            if (reward.ZestCoin > 0)
            {
                bar.StoreZestcoin(reward.ZestCoin);
                bar.UpdateZestcoin();
            }
        }
        var items = reward.ItemIds;
        if (items.Count > 0) await InventoryRegistrar.Transact(InventoryTransaction.FromDuplicateIds(items));
    }

    /// <summary>
    /// Flies <paramref name="itemSprite"/> from <paramref name="startTransform"/> to the counter of the bundle's
    /// last positive currency (coins, gems, energy, experience, VIP, Zestgold, Zestcoin), or with items only to
    /// the gift button (else the level counter) with the item count. Grants nothing. Empty without a balance bar.
    /// </summary>
    public Sequence AnimateSingleRewardClaimed(Sprite itemSprite, Transform startTransform, IUniversalReward reward)
    {
        var bar = BalanceControllerScript.Instance;
        if (bar == null)
        {
            Logger.Log("RewardController.AnimateSingleRewardClaimed: no balance bar to fly the reward to.", LogLevel.Warning);
            return Tween.Sequence();
        }
        var parent = bar.ScreenSpaceUiCanvas?.Transform ?? SceneObject.GetComponentInParent<Canvas>()?.Transform;
        var flyItem = bar.InstantiateFlyItemScreenSpace(parent);
        var (target, amount) = FlyTarget(bar, reward);
        var flight = flyItem.ShowFlyItem(itemSprite, startTransform.Position, target, amount);
        var flyObject = flyItem.SceneObject;
        flight.OnComplete(() =>
        {
            if (SceneObject.IsAlive(flyObject)) SceneObject.Destroy(flyObject);
        });
        return flight;
    }

    /// <summary>Where a bundle's picture flies and with which amount (the last positive currency wins).</summary>
    public static (Vector2 Target, int Amount) FlyTarget(BalanceControllerScript bar, IUniversalReward reward)
    {
        var target = GiftsControllerScript.Instance?.GiftsFlyItemTargetTransformPositionScreenSpace ?? bar.LevelScreenPosition;
        var amount = reward.ItemIds.Count;
        void Take(int value, Vector2 position)
        {
            if (value <= 0) return;
            target = position;
            amount = value;
        }
        Take(reward.Coins, bar.CoinsScreenPosition);
        Take(reward.Gems, bar.GemsScreenPosition);
        Take(reward.Energy, bar.EnergyScreenPosition);
        Take(reward.Experience, bar.LevelScreenPosition);
        Take(reward.VipPoints, bar.VipScreenPosition);
        Take(reward.Cash, bar.ZestgoldScreenPosition);
        Take(reward.ZestCoin, bar.ZestcoinScreenPosition);
        return (target, amount);
    }
}
