using Brewnix.Configs;
using Brewnix.Economy;
using Brewnix.Tutorial;
using Engine.Async;
using Engine.Tweening;
using Quorvanta.Utils.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.Cafe;

/// <summary>
/// The interior purchase view. After payment: the popup queue pauses and the panels slide away, the reward
/// is granted and flies to its counter, "Cafe_Upgrade" is reported, the item is built, and 0.6 s later the
/// camera moves to the next item (none during the tutorial's interior step, which is reported instead) and
/// the queue resumes.
/// </summary>
public class CafeInteriorUpgradeView : CafeUnlockViewBase<CafeInteriorConfigDataAsset, CafeInteriorController>
{
    public const string TUTORIAL_STEP_NAME = "cafe_interior_upgrade";
    public const float AfterBuildSeconds = 0.6f;

    protected Sequence? _unlockItemSeq;
    protected string? _zoneId;

    public string? ZoneId => _zoneId;

    public void SetZoneId(string? zoneId) => _zoneId = zoneId;

    protected override int _CurrencyOwned => User?.zestcoin ?? 0;

    protected override Action<int> _SpendCurrencyAction => amount => Bar.StoreAndUpdateZestcoin(amount);

    private static BalanceControllerScript Bar =>
        BalanceControllerScript.Instance ?? throw new InvalidOperationException("A cafe purchase needs the balance bar.");

    protected override void OnDestroy() => _unlockItemSeq?.Kill();

    protected override Task OnCollect() => RestoringOnFailure(async () =>
    {
        var item = _unlockableController ?? throw new InvalidOperationException("The interior view has no item.");
        var config = _config!;
        PopupManagerController.Instance?.PausePopupQueue(true);
        CafeControllerScript.Instance?.ShowHidingUi(false);
        if (RewardController.Instance is { } rewards) await rewards.StoreAndUpdateUniversalReward(config.reward);
        else Logger.Log("CafeInteriorUpgradeView.OnCollect: there is no reward controller; the reward of " + config.Name + " is not granted.", LogLevel.Error);
        _ = rewardView?.AnimateClaimed(false);
        AnalyticsReporter.LogEvent(Core.AnalyticsEventName.CafeUpgrade,
        [
            new AnalyticsParameter(Core.AnalyticsParameterName.Item, config.Name),
            new AnalyticsParameter(Core.AnalyticsParameterName.Cost, (long)config.coinsCount),
        ]);
        _unlockItemSeq?.Kill();
        var build = item.UnlockItem();
        EndPurchaseSave();
        _unlockItemSeq = build;
        _ = build.AppendInterval(AfterBuildSeconds);
        await build.AsTask(cancelOnKill: false);
        var tutorial = TutorialControllerScript.Instance;
        if (tutorial?.CurrentTutorialStep?.itemId != TUTORIAL_STEP_NAME && CafeControllerScript.Instance is { } cafe)
            await cafe.ShowBuyCanvas(config.Name, _zoneId, true).AsTask(cancelOnKill: false);
        else if (tutorial?.CurrentTutorialStep?.itemId == TUTORIAL_STEP_NAME)
            tutorial.TryCompleteStep(TUTORIAL_STEP_NAME, true).Forget();
        PopupManagerController.Instance?.PausePopupQueue(false);
    });
}

/// <summary>
/// The zone purchase view. After payment: the popup queue pauses and the panels slide away, the reward is
/// granted and flies with its sound, the zone opens (its fog fades; the queue resumes later) and
/// "Cafe_Unlock" is reported.
/// </summary>
public class CafeZoneUnlockView : CafeUnlockViewBase<CafeUnlockConfigDataAsset, CafeZoneController>
{
    protected override int _CurrencyOwned => User?.zestgold ?? 0;

    protected override Action<int> _SpendCurrencyAction => amount => Bar.StoreAndUpdateZestgold(amount);

    private static BalanceControllerScript Bar =>
        BalanceControllerScript.Instance ?? throw new InvalidOperationException("A cafe purchase needs the balance bar.");

    protected override Task OnCollect() => RestoringOnFailure(async () =>
    {
        var zone = _unlockableController ?? throw new InvalidOperationException("The zone view has no zone.");
        var config = _config!;
        PopupManagerController.Instance?.PausePopupQueue(true);
        CafeControllerScript.Instance?.ShowHidingUi(false);
        if (RewardController.Instance is { } rewards) await rewards.StoreAndUpdateUniversalReward(config.reward);
        else Logger.Log("CafeZoneUnlockView.OnCollect: there is no reward controller; the reward of " + config.Name + " is not granted.", LogLevel.Error);
        _ = rewardView?.AnimateClaimed(true);
        zone.UnlockItem();
        EndPurchaseSave();
        AnalyticsReporter.LogEvent(Core.AnalyticsEventName.CafeUnlock,
        [
            new AnalyticsParameter(Core.AnalyticsParameterName.Item, config.Name),
            new AnalyticsParameter(Core.AnalyticsParameterName.Cost, (long)config.coinsCount),
        ]);
    });
}
