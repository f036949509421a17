using Brewnix.Core;
using Brewnix.Economy;
using Brewnix.State;
using Brewnix.Utils;
using Engine.Core;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.Time.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Vip;

/// <summary>
/// The free item of the shop's VIP section: the day's VIP points for the login streak, claimable once per
/// local calendar day (a claim makes the next one due at the coming midnight); between claims it counts down.
/// The shop refreshes it when it sets up its VIP section; it refreshes itself once a second while shown.
/// </summary>
public class ShopVipFreeItem : SceneBehaviour
{
    private const float UpdatePeriodSeconds = 1f;

    public Image? vipImage;
    public Label? amountTxt;
    public Label? refreshesTxt;
    public Button? claimDailyVipPointsBtn;
    public SceneObject? greenPlaceholder;

    private float _timeToUpdate = UpdatePeriodSeconds;

    /// <summary>The daily points may be claimed now.</summary>
    public bool CanClaim => SaveManager.Instance?.gameState?.vipState is { } vip && vip.dailyBonusClaimDate < Clock.LocalNow;

    /// <summary>The time until the next claim as hours:minutes:seconds.</summary>
    public string RefreshTime
    {
        get
        {
            var next = SaveManager.Instance?.gameState?.vipState?.dailyBonusClaimDate ?? Clock.LocalNow;
            return TimeUtils.TimeHhMmSs((int)Math.Max(0, Math.Ceiling((next - Clock.LocalNow).TotalSeconds)));
        }
    }

    /// <summary>The flight of the last claim, for whoever waits for it.</summary>
    public Engine.Tweening.Sequence? LastClaimFlight { get; private set; }

    private static int DailyVipPoints =>
        VipPopupController.Instance?.GetDailyVipPoints()
        ?? VipPopupController.DailyVipPoints(VipPopupController.DefaultDailyVipPointsForConsecutiveLogin, SaveManager.Instance?.ConsecutiveLoginDays ?? 0);

    public void UpdateWithConfig()
    {
        var claimable = CanClaim;
        if (claimDailyVipPointsBtn != null)
        {
            claimDailyVipPointsBtn.SceneObject.SetActive(claimable);
            claimDailyVipPointsBtn.Interactable = claimable;
        }
        if (amountTxt != null)
        {
            amountTxt.SceneObject.SetActive(true);
            amountTxt.Text = StringUtils.ValueWithComma(DailyVipPoints);
        }
        greenPlaceholder?.SetActive(claimable);
        if (refreshesTxt != null)
        {
            refreshesTxt.SceneObject.SetActive(!claimable);
            if (!claimable) refreshesTxt.Text = RefreshTime;
        }
    }

    /// <summary>Bound to the claim button: pays the day's VIP points once, then flies them to the VIP counter.</summary>
    public void ClaimConsecutiveReward()
    {
        var save = SaveManager.Instance;
        var vip = save?.gameState?.vipState;
        if (save == null || vip == null || !save.CanClaimVipDailyBonus) return;
        SoundEffectsManager.Instance?.PlayClaimItemSound(true);
        vip.dailyBonusClaimDate = VipPopupController.NextLocalMidnight();
        if (claimDailyVipPointsBtn != null) claimDailyVipPointsBtn.Interactable = false;
        greenPlaceholder?.SetActive(false);

        var points = DailyVipPoints;
        var balance = BalanceControllerScript.Instance;
        if (balance != null) balance.StoreVip(points);
        else Logger.Log("ShopVipFreeItem.ClaimConsecutiveReward: there is no balance bar to store the VIP points.", LogLevel.Error);
        save.SaveVipState();
        UpdateWithConfig();

        AnalyticsReporter.LogEvent(AnalyticsEventName.VipDailyExperienceClaimed,
        [
            new AnalyticsParameter(AnalyticsParameterName.Version, VipPopupController.VIP_VERSION),
            new AnalyticsParameter(AnalyticsParameterName.ConsecutiveLoginDays, save.ConsecutiveLoginDays),
            new AnalyticsParameter(AnalyticsParameterName.Value, points),
        ]);
        LastClaimFlight = FlyToVipCounter(balance, points);
    }

    protected override void Update()
    {
        _timeToUpdate -= GameTime.DeltaTime;
        if (_timeToUpdate >= 0) return;
        _timeToUpdate = UpdatePeriodSeconds;
        UpdateWithConfig();
    }

    private Engine.Tweening.Sequence? FlyToVipCounter(BalanceControllerScript? balance, int points)
    {
        if (balance == null || vipImage?.Sprite == null) return null;
        var fly = balance.InstantiateFlyItemScreenSpace();
        var flight = fly.ShowFlyItem(vipImage.Sprite, Transform.Position, balance.VipWorldPosition, points);
        flight.AppendCallback(() =>
        {
            balance.UpdateVip();
            SceneObject.Destroy(fly.SceneObject);
        });
        return flight;
    }
}
