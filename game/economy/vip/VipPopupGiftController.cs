using Brewnix.Core;
using Brewnix.Economy;
using Brewnix.State;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Localization.Runtime;
using Quorvanta.Time.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;
using Quorvanta.Save.Runtime;

namespace Brewnix.Vip;

/// <summary>
/// The VIP popup's panel of the viewed tier's gift: its items, the collect button while the gift waits in
/// the VIP state, the countdown to the next daily gift on the player's own tier, or the tier to reach on a
/// higher one. Collecting grants every item through the inventory and flies it to its counter.
/// </summary>
public class VipPopupGiftController : SceneBehaviour
{
    public VipPopupGiftItemController[] giftItems = [];
    public Button? collectBtn;
    public SceneObject? collectBtnAttention;
    public Label? refreshesTxt;
    public Label? reachVipToGetGiftTxt;

    private VipRewardGiftConfig? _vipRewardGiftConfig;
    private VipTierConfig? _vipConfig;
    private int _index;
    private Sequence? _pipAnimation;
    private float _refreshCountdown;

    /// <summary>The flights of the last collect, for whoever waits for them.</summary>
    public Sequence? LastCollectFlights { get; private set; }

    private static VipStateDto? VipState => SaveManager.Instance?.gameState?.vipState;

    private bool IsCurrentTier => _index == (SaveManager.Instance?.CurrentVipTier ?? 0);

    public void SetupWithConfig(int index, VipTierConfig vipConfig, bool isNeedReachVipLevel)
    {
        ArgumentNullException.ThrowIfNull(vipConfig);
        _index = index;
        _vipConfig = vipConfig;
        _vipRewardGiftConfig = vipConfig.gift;
        refreshesTxt?.SceneObject.SetActive(false);
        collectBtn?.SceneObject.SetActive(false);
        reachVipToGetGiftTxt?.SceneObject.SetActive(false);
        if (isNeedReachVipLevel && reachVipToGetGiftTxt != null)
        {
            reachVipToGetGiftTxt.SceneObject.SetActive(true);
            reachVipToGetGiftTxt.Text = LocalizationUtils.SafeLocalizeAndFormat(BrnxTermKeys.Vip.ReachVipToClaim, index);
        }
        if (VipState?.levelGiftsIds?.Contains(vipConfig.configId) == true)
        {
            if (collectBtn != null)
            {
                collectBtn.SceneObject.SetActive(true);
                collectBtn.Interactable = true;
            }
        }
        else if (IsCurrentTier)
        {
            ShowRefreshesIn();
        }
        UpdateCollectAttention();

        var items = _vipRewardGiftConfig?.items ?? [];
        for (var k = 0; k < giftItems.Length; k++)
        {
            var shows = k < items.Length;
            giftItems[k].SceneObject.SetActive(shows);
            if (shows) giftItems[k].SetupWithConfig(items[k]);
        }
    }

    /// <summary>Bound to the collect button: grants the waiting tier gift, once.</summary>
    public void CollectClicked()
    {
        var save = SaveManager.Instance;
        var vip = VipState;
        if (save == null || vip == null || _vipConfig == null || vip.levelGiftsIds?.Contains(_vipConfig.configId) != true) return;
        // The collected gift and its items land together.
        using var saveGroup = SaveGroup.Begin();
        vip.dailyGiftClaimDate = VipPopupController.NextLocalMidnight();
        if (collectBtn != null) collectBtn.Interactable = false;
        UpdateCollectAttention();
        vip.levelGiftsIds.Remove(_vipConfig.configId);
        save.SaveVipState();
        BalanceControllerScript.Instance?.UpdateVip();
        SoundEffectsManager.Instance?.PlayClaimItemSound(true);
        collectBtn?.SceneObject.SetActive(false);
        if (IsCurrentTier) ShowRefreshesIn();

        var flights = Tween.Sequence();
        var items = _vipRewardGiftConfig?.items ?? [];
        for (var k = 0; k < items.Length; k++) flights.Join(GrantAndFly(items[k], k < giftItems.Length ? giftItems[k] : null));
        LastCollectFlights = flights;

        AnalyticsReporter.LogEvent(AnalyticsEventName.VipDailyFreeGiftClaimed,
        [
            new AnalyticsParameter(AnalyticsParameterName.Version, VipPopupController.VIP_VERSION),
            new AnalyticsParameter(AnalyticsParameterName.ConsecutiveLoginDays, save.ConsecutiveLoginDays),
        ]);
    }

    protected override void Update()
    {
        if (refreshesTxt == null || !refreshesTxt.SceneObject.ActiveSelf) return;
        _refreshCountdown -= GameTime.UnscaledDeltaTime;
        if (_refreshCountdown > 0) return;
        ShowRefreshesIn();
    }

    protected override void OnDestroy() => _pipAnimation?.Kill();

    /// <summary>One gift item: granted through the inventory, then its picture flown to its counter (board items to the gifts).</summary>
    private Sequence GrantAndFly(VipRewardGiftItemConfig item, VipPopupGiftItemController? view)
    {
        _ = Grant(item);
        var balance = BalanceControllerScript.Instance;
        var picture = InventoryRegistrar.GetSpriteOrPrefab(item.itemConfigId, item.amount);
        Sequence flight;
        if (picture.Sprite is Sprite sprite && balance != null && view != null)
        {
            var fly = balance.InstantiateFlyItemScreenSpace();
            flight = fly.ShowFlyItem(sprite, view.Transform.Position, TargetOf(balance, item.itemConfigId), item.amount);
            flight.AppendCallback(() => SceneObject.Destroy(fly.SceneObject));
        }
        else
        {
            flight = Tween.Sequence();
        }
        flight.AppendCallback(() => RefreshCounter(item.itemConfigId));
        return flight;
    }

    private static async Task Grant(VipRewardGiftItemConfig item)
    {
        try
        {
            await InventoryRegistrar.Transact([new InventoryTransaction(item.itemConfigId, item.amount)]);
        }
        catch (Exception e)
        {
            Logger.Log("VipPopupGiftController.CollectClicked: granting " + item.itemConfigId + " failed.", LogLevel.Error);
            Logger.LogException(e);
        }
    }

    // The coins, energy and gems counters take their own; every other item goes to the gift button, where
    // the board items wait (the level star when the screen has no gift button).
    private static System.Numerics.Vector2 TargetOf(BalanceControllerScript balance, string id) => id switch
    {
        CurrenciesTransactionProcessor.COINS_ID => balance.CoinsWorldPosition,
        CurrenciesTransactionProcessor.ENERGY_ID => balance.EnergyWorldPosition,
        CurrenciesTransactionProcessor.GEMS_ID => balance.GemsWorldPosition,
        _ => Gifts.GiftsControllerScript.Instance?._giftsFlyItemTargetTransform is { } gifts && SceneObject.IsAlive(gifts.SceneObject)
            ? gifts.Transform.Position
            : balance.LevelWorldPosition,
    };

    private static void RefreshCounter(string id)
    {
        var balance = BalanceControllerScript.Instance;
        if (balance == null) return;
        switch (id)
        {
            case CurrenciesTransactionProcessor.COINS_ID: balance.UpdateCoins(); break;
            case CurrenciesTransactionProcessor.ENERGY_ID: balance.UpdateEnergy(); break;
            case CurrenciesTransactionProcessor.GEMS_ID: balance.UpdateGems(); break;
        }
    }

    private void ShowRefreshesIn()
    {
        _refreshCountdown = 1f;
        if (refreshesTxt == null) return;
        refreshesTxt.SceneObject.SetActive(true);
        var seconds = (int)Math.Max(0, Math.Ceiling(((VipState?.dailyGiftClaimDate ?? Clock.LocalNow) - Clock.LocalNow).TotalSeconds));
        refreshesTxt.Text = LocalizationUtils.SafeLocalizeAndFormat(BrnxTermKeys.Vip.RefreshesIn, TimeUtils.TimeHhMmSs(seconds));
    }

    /// <summary>The collect button's pip shows exactly while the button can be pressed.</summary>
    private void UpdateCollectAttention()
    {
        var show = collectBtn is { Interactable: true } && collectBtn.SceneObject.ActiveSelf;
        collectBtnAttention?.SetActive(show);
        _pipAnimation?.Kill();
        _pipAnimation = show && collectBtnAttention != null ? TweenUtils.DOUniformScaleBounce(collectBtnAttention.Transform, 1f) : null;
    }
}
