/*
 * Fills the labels of a supply offer from its config and drives the daily collect button from the
 * saved supply of the same kind. SetupPersonalOffer must run first: it stores the config for
 * buying and, when a supply runs, the saved record that the countdown and the collect depend on.
 * InternalUpdate then rewrites the countdown until the collect is due and enables the button. A
 * buy click only raises an event, whereas a collect click has PersonalOffersManager grant the
 * reward before listeners hear of it.
 */
using Brewnix.Gameboard;
using Brewnix.State;
using Engine.Core;
using Engine.Localization;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.Localization.Runtime;
using Quorvanta.Time.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Shop;

/// <summary>
/// One supply offer on screen: what it gives now, daily and in total, its price, and for a running supply of its
/// kind the days left and the daily collect (due from the local midnight after the purchase or the last collect).
/// Its owner passes <see cref="SupplyOfferBuy"/> to <see cref="PersonalOffersManager.TryBuySupplyOffer"/>.
/// </summary>
public class SupplyOfferLayout : QuorvantaSceneBehaviour
{
    /// <summary>
    /// The texts behind these terms take their arguments by position: the colour comes first, then
    /// the amount, then the item name or the number of days where there is one.
    /// </summary>
    public const string AmountNowTerm = "BRNX/SupplyOfferConfig/AmountNow";
    public const string AmountDailyTerm = "BRNX/SupplyOfferConfig/AmountDaily";
    public const string TotalOverDaysTerm = "BRNX/SupplyOfferConfig/TotalOverDays";
    public const string EnergyNowTerm = "BRNX/SupplyOfferConfig/EnergyNow";
    public const string EnergyDailyTerm = "BRNX/SupplyOfferConfig/EnergyDaily";
    public const string TotalEnergyOverDaysTerm = "BRNX/SupplyOfferConfig/TotalEnergyOverDays";
    public const string TimeRemainingTerm = "BRNX/SupplyOfferConfig/TimeRemaining";

    public Label? timerTxt;
    public Label? collectTimerTxt;
    public SceneObject? claimTxt;
    public Label? titleTxt;
    public Label? saleValueTxt;
    public Label? costTxt;

    /// <summary>A colour written into the reward texts.</summary>
    public string valueColor = "#4FA98A";

    public Label? reward1Txt;
    public Label? reward2Txt;
    public Label? rewardTotalTxt;
    public Label? dailyRewardTxt;
    public Button? dailyRewardBtn;
    public SceneObject? notificationImage;

    private SupplyOfferConfig? _supplyOfferConfig;
    /// <summary>
    /// This is the very object held in the saved record, not a copy, so a collect that changes its
    /// collectTime in the manager moves CollectTime here without a new setup.
    /// </summary>
    private SupplyOfferStateDto? _currentStateDto;

    /// <summary>
    /// Both events start with an empty handler, so they can be raised without a null check.
    /// </summary>
    public event Action<string> SupplyOfferBuy = delegate { };
    public event Action<string> SupplyGetDaily = delegate { };

    /// <summary>The local midnight after the bound supply's last purchase or collect.</summary>
    public DateTime CollectTime => (_currentStateDto?.collectTime ?? DateTime.MinValue).Date.AddDays(1);

    /// <summary>
    /// The comparison is strict, so a collect at 23:50 is due again just after 00:00, ten minutes
    /// later, not after a full day.
    /// </summary>
    public bool CheckIfCanCollect() => CollectTime < Clock.LocalNow;

    public virtual void SetupPersonalOffer(SupplyOfferConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        _supplyOfferConfig = config;
        Set(titleTxt, config.title);
        Set(saleValueTxt, config.discount);
        Set(costTxt, config.cost);
        var now = config.rewardConfig;
        var daily = config.dailyRewardConfig;
        if (now.itemRewardConfigs.Count > 0)
        {
            // Only the first item of the bundle is described, and its name also labels the daily
            // amount; without daily items that amount is 0.
            var first = now.itemRewardConfigs[0];
            var dailyCount = daily.itemRewardConfigs.Count > 0 ? daily.itemRewardConfigs[0].count : 0;
            var name = ItemName(first.itemRewardId);
            Set(reward1Txt, LocalizationUtils.SafeLocalizeAndFormat(AmountNowTerm, valueColor, first.count, name));
            Set(reward2Txt, LocalizationUtils.SafeLocalizeAndFormat(AmountDailyTerm, valueColor, dailyCount, name));
            // The total is the immediate amount plus the daily one for each day: 5 now and 2 daily
            // over 30 days gives 5 + 2 * 30 = 65.
            Set(rewardTotalTxt, LocalizationUtils.SafeLocalizeAndFormat(TotalOverDaysTerm, valueColor, first.count + dailyCount * config.days, config.days));
            Set(dailyRewardTxt, dailyCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        // Runs after the item texts and writes the same four labels, so energy wins when a bundle
        // holds both.
        if (now.energy > 0)
        {
            Set(reward1Txt, LocalizationUtils.SafeLocalizeAndFormat(EnergyNowTerm, valueColor, now.energy));
            Set(reward2Txt, LocalizationUtils.SafeLocalizeAndFormat(EnergyDailyTerm, valueColor, daily.energy));
            Set(rewardTotalTxt, LocalizationUtils.SafeLocalizeAndFormat(TotalEnergyOverDaysTerm, valueColor, now.energy + daily.energy * config.days, config.days));
            Set(dailyRewardTxt, daily.energy.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        // Matched by kind, not product id, so a supply bought as another product of this kind also
        // shows its remaining days here.
        var running = PersonalOffersManager.RunningSupply(config.offerType);
        if (running == null)
        {
            dailyRewardBtn?.SceneObject.SetActive(false);
            timerTxt?.SceneObject.SetActive(false);
            collectTimerTxt?.SceneObject.SetActive(false);
            return;
        }
        _currentStateDto = running;
        dailyRewardBtn?.SceneObject.SetActive(true);
        Set(timerTxt, LocalizationUtils.SafeLocalizeAndFormat(TimeRemainingTerm, running.count));
        RefreshCollectTimer();
        ShowCollect(CheckIfCanCollect());
    }

    /// <summary>
    /// Falls back to the raw item id when the factory, the item or its name is missing, so the
    /// label still identifies the reward.
    /// </summary>
    private static string ItemName(string itemId)
    {
        var factory = ItemsFactoryControllerScript.Instance;
        if (factory == null || !factory.TryGetMergeItemById(itemId, out var template) || string.IsNullOrEmpty(template.gameboardItemConfig?.itemName)) return itemId;
        return LocalizationManager.GetTranslation(template.gameboardItemConfig.itemName);
    }

    private static void Set(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }

    /// <summary>
    /// Clamped at 0 so a passed midnight never shows a negative time; the cast drops fractions of a
    /// second.
    /// </summary>
    private void RefreshCollectTimer() =>
        Set(collectTimerTxt, TimeUtils.TimeHhMmSs((int)Math.Max(0, (CollectTime - Clock.LocalNow).TotalSeconds)));

    // Due: the button works and the claim caption and marker show; otherwise the collect timer shows.
    private void ShowCollect(bool due)
    {
        if (dailyRewardBtn != null) dailyRewardBtn.Interactable = due;
        claimTxt?.SetActive(due);
        notificationImage?.SetActive(due);
        collectTimerTxt?.SceneObject.SetActive(!due);
    }

    protected override Task InternalUpdate()
    {
        if (_currentStateDto == null) return Task.CompletedTask;
        // Once due, the check for a disabled button lets the switch to the claim look happen once
        // instead of on every update.
        if (!CheckIfCanCollect()) RefreshCollectTimer();
        else if (dailyRewardBtn is { Interactable: false })
        {
            collectTimerTxt?.SceneObject.SetActive(false);
            dailyRewardBtn.Interactable = true;
            claimTxt?.SetActive(true);
        }
        return Task.CompletedTask;
    }

    public void BuyBtnClicked()
    {
        if (_supplyOfferConfig != null) SupplyOfferBuy(_supplyOfferConfig.OfferItemId);
    }

    /// <summary>
    /// Collects with the product id of the saved supply, which may differ from the displayed
    /// config's. The grant comes first because it sets collectTime to now; otherwise the next
    /// update would find the collect still due and enable the button again.
    /// </summary>
    public void GetRewardBtnClicked()
    {
        if (_currentStateDto?.offerItemId is not { } productId) return;
        PersonalOffersManager.Instance?.GetDailySupplyOffer(productId);
        if (dailyRewardBtn != null) dailyRewardBtn.Interactable = false;
        claimTxt?.SetActive(false);
        collectTimerTxt?.SceneObject.SetActive(true);
        SoundEffectsManager.Instance?.PlayOkSound(true);
        SupplyGetDaily(productId);
    }
}
