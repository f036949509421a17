using System.Globalization;
using Brewnix.Ads;
using Brewnix.Core;
using Brewnix.Economy;
using Brewnix.Shop;
using Brewnix.State;
using Brewnix.Tutorial;
using Brewnix.Utils;
using Engine.Core;
using Quorvanta.Audio.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.Gameboard;

/// <summary>
/// Skips the wait of a bubble (it pops into its item) or of a recharging generator (it refills at once),
/// for gems or, when the price is small, a rewarded ad, and reports each skip. A target with a skip in
/// progress carries a busy mark: an ad skip keeps it until its reward arrives, so no second skip of the
/// same target starts meanwhile; an ad that closes without a reward leaves the mark, which the next gem
/// tap clears (that tap itself is refused), while an ad that fails to show clears it at once. An ad skip
/// that cannot start tells the player so.
/// </summary>
public sealed class ItemActionController
{
    public const int _MAX_GEM_AD_SKIP_PRICE = 8;

    private static readonly HashSet<object> _activeItems = new(ReferenceEqualityComparer.Instance);

    static ItemActionController() => StaticState.OnReset(_activeItems.Clear);

    /// <summary>Misuse of a skip (a target that is gone), raised only to be logged.</summary>
    public sealed class ItemActionControllerException(string message) : Exception(message);

    /// <summary>Whether the target carries a busy mark.</summary>
    public static bool IsMarked(SceneBehaviour target) => _activeItems.Contains(target);

    /// <summary>An ad may replace a gem price from 1 to 8 while a rewarded ad (or its fallback) can show.</summary>
    public static bool CanSkipWithAd(int price) => price is >= 1 and <= _MAX_GEM_AD_SKIP_PRICE && (AdsScript.Instance?.IsRewardedAdAvailable(true) ?? false);

    /// <summary>The target's skip price in gems: a bubble's, or a generator's for the rest of its recharge.</summary>
    public static int SkipPriceOf(SceneBehaviour? target) => target switch
    {
        BubbleItemController bubble => bubble.SkipPrice,
        SpawnItemControllerScript generator => generator.SkipPrice(),
        _ => 0,
    };

    /// <summary>Pays the skip price in gems and skips; false (the out-of-gems note when short) when it did not happen.</summary>
    public bool TryGemActionForItem(SceneBehaviour target)
    {
        var price = SkipPriceOf(target);
        try
        {
            if (!_activeItems.Add(target)) return false;
            _ = TutorialControllerScript.Instance?.TryCompleteStep("skip_btn", true);
            var gems = SaveManager.Instance?.gameState?.userState?.gems ?? 0;
            if (gems < price)
            {
                SoundEffectsManager.Instance?.PlayCancelSound(false);
                if (OutOfCurrencyPopupController.Instance is { } popup)
                {
                    popup.currencyType = OutOfCurrencyType.Gems;
                    PopupManagerController.Instance?.ShowPopup(popup, true);
                }
                return false;
            }
            SoundEffectsManager.Instance?.PlayClaimItemSound(true);
            BalanceControllerScript.Instance?.StoreAndUpdateGems(-price);
            DoItemAction(target, false);
            return true;
        }
        catch (Exception e)
        {
            Logger.LogException(e);
            return false;
        }
        finally
        {
            _activeItems.Remove(target);
        }
    }

    /// <summary>Starts a rewarded ad for the skip; true when the ad started (the skip follows its reward).</summary>
    public bool TryRewardedAdActionForItem(SceneBehaviour target)
    {
        SoundEffectsManager.Instance?.PlayOkSound(false);
        if (!_activeItems.Add(target)) return false;
        try
        {
            if (!(AdsScript.Instance?.IsRewardedAdAvailable(true) ?? false))
            {
                _activeItems.Remove(target);
                AdNotStartedNotice.Show();
                return false;
            }
            var bubble = target as BubbleItemController;
            if (target is BubbleItemController)
            {
                if (bubble!.IsDestroyed) LogMisuse("Bubble item controller is null before ads");
                else bubble.ResetSpawnTime();
            }
            var started = AdsScript.Instance!.ShowRewarded(true,
                _ =>
                {
                    _activeItems.Remove(target);
                    DoItemAction(target, true);
                },
                _ => BackOnTheClock(bubble),
                _ =>
                {
                    // An ad that failed to show never rewards: the skip may be tried again at once.
                    _activeItems.Remove(target);
                    BackOnTheClock(bubble);
                });
            if (!started)
            {
                _activeItems.Remove(target);
                return false;
            }
            if (bubble is { IsDestroyed: false }) bubble.IsHavingAdWatched = true;
            return true;
        }
        catch (Exception e)
        {
            _activeItems.Remove(target);
            Logger.LogException(e);
            return false;
        }
    }

    /// <summary>The skip itself: the bubble pops, or the generator refills; either is shown in the panel and reported.</summary>
    public void DoItemAction(SceneBehaviour target, bool isAd)
    {
        switch (target)
        {
            case BubbleItemController bubble:
                if (bubble.IsDestroyed)
                {
                    LogMisuse("DoItemAction called with null bubble item controller");
                    return;
                }
                var price = bubble.SkipPrice;
                var bubbleId = bubble.gameboardItem?.ItemId ?? "";
                var popped = bubble.SpawnItem();
                DescriptionControllerScript.Instance?.ShowDescription(popped?.GameboardItem);
                LogEvent(isAd, bubbleId, price, null);
                break;
            case SpawnItemControllerScript generator:
                if (generator.IsDestroyed)
                {
                    LogMisuse("DoItemAction called with null spawn item controller");
                    return;
                }
                var cost = generator.SkipPrice();
                var time = generator.SkipTime();
                generator.RefreshSpawnItems();
                if (generator.spawnItemConfig.isOpenTimer) LevelDescriptionControllerScript.Instance?.CheckOpeningGiftAttentionPips();
                DescriptionControllerScript.Instance?.ShowDescription(generator.gameboardItem);
                LogEvent(isAd, generator.gameboardItem?.ItemId ?? generator.spawnItemConfig.ItemId ?? "", cost, time);
                break;
            default:
                LogMisuse(target == null ? "DoItemAction called with null spawn item controller" : "DoItemAction called with " + target.GetType().Name);
                break;
        }
    }

    // The ad closed or failed: a bubble that is still there runs on its clock again, restarted.
    private static void BackOnTheClock(BubbleItemController? bubble)
    {
        if (bubble == null || bubble.IsDestroyed) return;
        bubble.IsHavingAdWatched = false;
        bubble.ResetSpawnTime();
    }

    private static void LogEvent(bool isAd, string itemId, int price, double? seconds)
    {
        var parameters = new List<AnalyticsParameter>
        {
            new(AnalyticsParameterName.Item, itemId),
            new(AnalyticsParameterName.ItemName, AnalyticsUtils.GetItemGroupName(itemId)),
            new(AnalyticsParameterName.ItemLevel, AnalyticsUtils.GetItemGroupLevel(itemId)),
            new(AnalyticsParameterName.Result, true.ToString(CultureInfo.InvariantCulture)),
            new(AnalyticsParameterName.Cost, price),
        };
        if (seconds is { } s) parameters.Add(new AnalyticsParameter(AnalyticsParameterName.Time, s));
        AnalyticsUtils.LogGameboardEvent(isAd ? AnalyticsEventName.SkipAds : AnalyticsEventName.Skip, parameters);
    }

    private static void LogMisuse(string message)
    {
        try
        {
            throw new ItemActionControllerException(message);
        }
        catch (ItemActionControllerException e)
        {
            Logger.LogException(e);
        }
    }
}
