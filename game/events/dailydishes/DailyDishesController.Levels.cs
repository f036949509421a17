using System.Collections;
using Brewnix.Economy;
using Brewnix.Gameboard;
using Brewnix.LifetimeStatistics;
using Brewnix.Shop;
using Brewnix.Startup;
using Brewnix.State;
using Engine.Core;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;
using Quorvanta.Save.Runtime;

namespace Brewnix.DailyDishes;

/// <summary>Entering a level (free, in progress or for gems), the switches into and out of its scene, completion and claims.</summary>
public partial class DailyDishesController
{
    private readonly HashSet<int> _claimsInProgress = new();

    /// <summary>A claim of the level's reward runs; a second claim is refused meanwhile.</summary>
    public bool IsClaimInProgress(DailyDishLevelConfig? config) => _claimsInProgress.Contains(IndexOf(config));

    /// <summary>
    /// Enters the current level: free with the day's free play or when it is in progress, else for its gems.
    /// Too few gems open the shop at its gems (and bring this popup back after it) when there is a shop.
    /// Nothing happens during a scene change, so a priced entry is never charged for a switch that the scene
    /// loader would ignore; the gems are taken once the switch has begun.
    /// </summary>
    public void TryPlayDailyDishLevel(DailyDishLevelConfig? config)
    {
        if (!_CanPerformDailyDishActions || IsLoadingDailyDishLevel || IsPlayingDailyDishLevel) return;
        if (CurrentDailyDishLevelIndex is not { } current || config == null || IndexOf(config) != current) return;
        if (SceneManagerHelper.SceneChangeInProgress) return;

        var cost = 0;
        if (!IsDailyDishLevelFreeToPlay(config) && !IsDailyDishLevelInProgress())
        {
            cost = config.CostToEnterEarly;
            var gems = BalanceControllerScript.Instance?.UserStateDto?.gems ?? SaveManager.Instance?.gameState?.userState?.gems ?? 0;
            if (gems < cost)
            {
                OpenShopForGems();
                return;
            }
        }
        _enterDailyDishLevelCoroutine = StartRoutine(PlayDailyDishLevel(config, cost));
    }

    private static void OpenShopForGems()
    {
        if (!ShopControllerScript.IsShopAvailable || ShopControllerScript.Instance is not { } shop) return;
        DailyDishesPopup.Instance?.CloseBtnClicked();
        var popups = PopupManagerController.Instance;
        popups?.ShowPopup(shop, true);
        popups?.ShowPopup(DailyDishesPopup.Instance, true);
        shop.ScrollToGems();
    }

    private IEnumerator PlayDailyDishLevel(DailyDishLevelConfig config, int cost)
    {
        DailyDishesPopup.Instance?.CloseBtnClicked();
        PopupManagerController.Instance?.ClearPopupQueue();
        var fromScene = SceneManager.ActiveScene.Name;
        var host = GameControllerScript.Instance;
        if (host == null)
        {
            Logger.Log("DailyDishesController.PlayDailyDishLevel: no game controller to run the scene switch on; the level was not entered.", LogLevel.Error);
            _enterDailyDishLevelCoroutine = null;
            yield break;
        }
        var load = host.StartRoutine(SceneManagerHelper.LoadYourAsyncSceneWithFullFadeOut(_dailyDishesLevelSceneName, () => true,
            () => HandOverLevel(fromScene, config)));
        // The loader drops a request while another change runs; only a switch that began is paid for.
        if (SceneManagerHelper.CurrentlyLoadingSceneName == _dailyDishesLevelSceneName)
        {
            if (cost > 0)
            {
                LogDailyDishLevelPaidFor(config, cost);
                BalanceControllerScript.Instance?.StoreAndUpdateGems(-cost);
            }
        }
        else
        {
            Logger.Log("DailyDishesController.PlayDailyDishLevel: another scene change is running; the level was not entered and nothing was charged.", LogLevel.Warning);
        }
        while (!load.IsDone) yield return null;
        _enterDailyDishLevelCoroutine = null;
    }

    // Before the fade lifts: the level scene's board controller takes the level.
    private Task HandOverLevel(string fromScene, DailyDishLevelConfig config)
    {
        if (LevelDescriptionControllerScript.Instance is DailyDishesLevelControllerScript level) level.Initialize(fromScene, config);
        else
        {
            Logger.LogException(new DailyDishLevelLoadException(
                "DailyDishesController.PlayDailyDishLevel: Could not find DailyDishesLevelControllerScript.\nFailed to load Daily Dish scene or other scene load already in progress.\nCurrently loading scene: "
                + (SceneManagerHelper.CurrentlyLoadingSceneName ?? "null")));
        }
        return Task.CompletedTask;
    }

    /// <summary>Leaves the level scene for <paramref name="toScene"/> while no switch runs.</summary>
    public void ExitDailyDishLevel(string toScene)
    {
        if (!IsPlayingDailyDishLevel || IsLoadingDailyDishLevel) return;
        var host = GameControllerScript.Instance;
        if (host == null)
        {
            Logger.Log("DailyDishesController.ExitDailyDishLevel: no game controller to run the scene switch on.", LogLevel.Error);
            return;
        }
        _exitDailyDishLevelCoroutine = StartRoutine(LeaveDailyDishLevel(host, toScene));
    }

    private IEnumerator LeaveDailyDishLevel(GameControllerScript host, string toScene)
    {
        var load = host.StartRoutine(SceneManagerHelper.LoadYourAsyncSceneWithFullFadeOut(toScene, () => true));
        while (!load.IsDone) yield return null;
        _exitDailyDishLevelCoroutine = null;
    }

    /// <summary>
    /// Completes the current level with the bonus currency collected on its board: the level in progress is
    /// dropped and the next level becomes current. The record is written by the claim that follows.
    /// </summary>
    public void CompleteCurrentDailyDishLevel(DailyDishLevelConfig? config, Dictionary<Configs.MergeSequenceType, int> bonusCurrencyCountByMergeSequenceType)
    {
        if (!_CanPerformDailyDishActions || CurrentDailyDishLevelIndex is not { } current || config == null || IndexOf(config) != current) return;
        ClearDailyDishLevelState();
        _DailyDishesStateDto!.currentDailyDishLevelIndex = current + 1;
        LifetimeStatisticsController.Instance.UpdateLifetimeStatistic(GameActionIdentifier.CompleteDailyDishes, 1);
        LogDailyDishLevelCompleted(config, bonusCurrencyCountByMergeSequenceType);
        DailyDishCompletedEvent?.Invoke(config);
    }

    /// <summary>
    /// Pays a completed level's reward once: the level is marked claimed and the record written only after
    /// the grant. A claim of the same level while one runs is refused, so a double tap pays once; a grant that
    /// fails fails the task and leaves the level claimable.
    /// </summary>
    public async Task ClaimDailyDishLevelReward(DailyDishLevelConfig? config)
    {
        if (!_CanPerformDailyDishActions || CurrentDailyDishLevelIndex is not { } current || _DailyDishesStateDto is not { } state) return;
        var index = IndexOf(config);
        if (index < 0 || index >= current || state.claimedDailyDishLevelIndexes.Contains(index)) return;
        if (!_claimsInProgress.Add(index)) return;
        try
        {
            // The reward and the claimed level land together.
            using var save = SaveGroup.Begin();
            await SingleInstance<RewardController>.Required.StoreAndUpdateUniversalReward(config!.Reward);
            state.claimedDailyDishLevelIndexes.Add(index);
            SaveManager.Instance?.SaveDailyDishesState();
        }
        finally
        {
            _claimsInProgress.Remove(index);
        }
        DailyDishClaimedEvent?.Invoke(config);
    }
}
