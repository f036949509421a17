using Brewnix.Core;
using Engine.Async;
using Brewnix.Economy;
using Brewnix.FeatureFlags;
using Brewnix.Gameboard;
using Brewnix.LifetimeStatistics;
using Brewnix.Shell;
using Brewnix.State;
using Brewnix.Tutorial;
using Brewnix.Utils;
using Brewnix.Vip;
using Engine.Core;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.Localization.Runtime;
using Quorvanta.Time.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;
using Quorvanta.Save.Runtime;

namespace Brewnix.Shop;

/// <summary>
/// The shop screen of a board scene. Each opening lays out its sections (daily deals with the free daily gift,
/// boxes, energy, gem and coin packs, the VIP panel, a featured personal offer); it keeps the daily deals, the
/// box and energy stock and the refresh state in the saved shop record, resets the daily deals at local midnight,
/// sells refreshes (tier + 1 free a day, then a base price that doubles) and VIP points towards the next tier,
/// and scrolls to a section once its opening fade has ended. On a board with a content override it sells that
/// board's lists and keeps that board's record (energy, the refresh save and the first refill stay on the main
/// record).
/// </summary>
public sealed partial class ShopControllerScript : PopupControllerBase
{
    public const string FreeTerm = "BRNX/Shop/Free";
    public const string DailyDealsRefreshTerm = "BRNX/Shop/DailyDealsRefresh";
    public const string ExtraFreeRefreshTerm = "BRNX/Shop/ExtraFreeRefresh";
    public const string ShopTutorialStep = "shop_btn";
    public const int RequiredLevelToUnlock = 3;
    public const float _UPDATE_SECONDS = 1f;

    public SceneObject? content;
    public ScrollView? scrollRect;
    public UIRect? scrollRectContentTransform;
    public SceneObject? boxBlockTransform;

    /// <summary>Base gem price of a paid refresh.</summary>
    public int refreshPrice = 10;

    public Label? refreshPriceTxt;
    public Label? dailyDealsRefreshTimerTxt;
    public Label? dailyDealsNextFreeIncreaseTxt;

    public ShopItemControllerScript?[] dailyDealsItems = [];
    public ShopItemControllerScript?[] boxItems = [];
    public ShopItemControllerScript?[] energyItems = [];
    public ShopItemControllerScript?[] gemsItems = [];
    public ShopItemControllerScript?[] coinsItems = [];
    public ShopItemControllerScript?[] vipItems = [];
    public ShopVipFreeItem? freeVipItem;

    public List<ShopDailyItemConfig> shopDailyFreeItemConfigs = [];
    public List<ShopDailyItemConfig> shopForcedInitialDailyItemConfigs = [];
    public List<ShopDailyItemConfig> shopDailyItemConfigs = [];
    public List<ShopBoxItemConfig> shopBoxItemConfigs = [];

    public SceneObject? featuredSection;
    public SceneObject? personalOfferHolder;
    public SceneObject? shopBtn;
    public SceneObject? packsBtn;
    public SceneObject? vipBtn;
    public SceneObject? vipTabsRoot;

    /// <summary>Hidden every frame while the shop shows.</summary>
    public SceneObject? notificationImage;

    public SceneObject? coinsPanel;
    public SceneObject? gemsPanel;
    public SceneObject? energyPanel;
    public SceneObject? packsPanel;
    public SceneObject? vipPanel;

    private readonly FadingPopupContent _fade = new();
    private readonly List<PersonalOfferLayout> _personalOfferLayouts = [];
    private bool _canAutoScroll;
    private float _timeToUpdate = 0.5f;
    private string _earnVipPointsId = "";
    private bool _isShown;

    public static ShopControllerScript? Instance => SingleInstance<ShopControllerScript>.Instance;

    /// <summary>The shop may open: the player has reached its level and the board's "Shop" flag is on.</summary>
    public static bool IsShopAvailable =>
        (SaveManager.Instance?.CurrentLevel ?? 0) >= RequiredLevelToUnlock
        && (FeatureFlagsController.Instance?.GetFeatureFlagState(FeatureFlagType.Shop, true) ?? true);

    /// <summary>The open board's override, set at each opening; none on the main board.</summary>
    public ShopContentOverrideConfig? ShopContentOverrideConfig { get; set; }

    /// <summary>True from the end of the opening fade to the end of the closing fade.</summary>
    public bool CanAutoScroll => _canAutoScroll;

    public bool IsShown => _isShown;

    /// <summary>The main shop record (energy, the first refill and refresh saves always use it).</summary>
    private static ShopStateDto? MainRecord
    {
        get
        {
            var state = SaveManager.Instance?.gameState;
            if (state == null) return null;
            return state.shopState ??= ShopStateDto.Default;
        }
    }

    /// <summary>The override's record on an override board, else the main record.</summary>
    public ShopStateDto? WorkingRecord => ShopContentOverrideConfig?.ShopStateDto ?? MainRecord;

    private List<ShopDailyItemConfig> FreeConfigs => ShopContentOverrideConfig?.shopDailyFreeItemConfigs ?? shopDailyFreeItemConfigs;
    private List<ShopDailyItemConfig> ForcedConfigs => ShopContentOverrideConfig?.shopForcedInitialDailyItemConfigs ?? shopForcedInitialDailyItemConfigs;
    private List<ShopDailyItemConfig> DailyConfigs => ShopContentOverrideConfig?.shopDailyItemConfigs ?? shopDailyItemConfigs;
    private List<ShopBoxItemConfig> BoxConfigs => ShopContentOverrideConfig?.shopBoxItemConfigs ?? shopBoxItemConfigs;

    /// <summary>
    /// The free gift may be claimed today: the main record's flag, or on an override board its setting and its own
    /// record's flag, so a gift claimed there stays claimed until that record's reset.
    /// </summary>
    private bool DailyFreeGift => ShopContentOverrideConfig is { } board
        ? board.dailyFreeGift && (WorkingRecord?.dailyFreeGift ?? false)
        : MainRecord?.dailyFreeGift ?? false;

    public bool HasClaimedFirstOutOfEnergy => MainRecord?.claimedFirstOutOfEnergy ?? false;

    /// <summary>Marks the one free out-of-energy refill as taken and saves the main record.</summary>
    public void ClaimFirstOutOfEnergy()
    {
        if (MainRecord is not { } record) return;
        record.claimedFirstOutOfEnergy = true;
        SaveManager.Instance?.SaveShopState();
    }

    // ---- lifecycle ----

    protected override void Awake() => SingleInstance<ShopControllerScript>.TryClaim(this);

    protected override void Start()
    {
        _earnVipPointsId = EnumUtils.ToCachedString(GameActionIdentifier.EarnVipPoints);
        LifetimeStatisticsController.Instance.LifetimeStatisticsUpdatedEvent += OnLifetimeStatisticsUpdated;
    }

    protected override void OnDestroy()
    {
        LifetimeStatisticsController.Instance.LifetimeStatisticsUpdatedEvent -= OnLifetimeStatisticsUpdated;
        SingleInstance<ShopControllerScript>.Release(this);
    }

    private void OnLifetimeStatisticsUpdated(ReportedLifetimeStatisticsChange change)
    {
        if (change.GameActionId == _earnVipPointsId) LayoutReachNextVipLevel();
    }

    protected override void Update()
    {
        base.Update();
        _timeToUpdate -= GameTime.UnscaledDeltaTime;
        if (_timeToUpdate < 0)
        {
            _timeToUpdate = _UPDATE_SECONDS;
            CheckDailyReset();
        }
        if (_isShown) RefreshShownTexts();
    }

    // ---- opening and closing ----

    public override void ShowPopup()
    {
        ShopContentOverrideConfig = LevelDescriptionControllerScript.Instance?.shopContentOverrideConfig;
        TutorialControllerScript.Instance?.TryCompleteStep(ShopTutorialStep, true).Forget();
        if (_shopDailyAvailableIndexes.Count == 0) RebuildDailyPool();
        if (ShopButtonController.Instance is { } button) button.IsNotificationForceEnable = false;
        CheckDailyReset();
        UpdateRefreshPriceLabel();
        LayoutDailyDeals();
        LayoutBoxes();
        LayoutEnergy();
        foreach (var slot in gemsItems) slot?.UpdateWithConfig();
        foreach (var slot in coinsItems) slot?.UpdateWithConfig();
        SetupVipPanel();
        LayoutFeaturedOffer();
        _isShown = true;
        RefreshShownTexts();
        _fade.Show(content, () => _canAutoScroll = true);
    }

    public void CloseBtnClicked()
    {
        SoundEffectsManager.Instance?.PlayCancelSound(false);
        ClosePopup();
    }

    public override void ClosePopup()
    {
        if (_fade.IsHiding) return;
        foreach (var layout in _personalOfferLayouts)
        {
            layout.PersonalOfferEnd -= HideFeaturedSection;
            layout.PersonalOfferBuy -= BuyFeaturedOffer;
        }
        _personalOfferLayouts.Clear();
        _fade.Hide(content, () =>
        {
            _canAutoScroll = false;
            _isShown = false;
            PopupManagerController.Instance?.CloseCurrentPopup(this);
        });
    }

    // ---- the per-frame texts ----

    private void RefreshShownTexts()
    {
        notificationImage?.SetActive(false);
        var record = WorkingRecord;
        if (dailyDealsRefreshTimerTxt != null && record != null)
        {
            var seconds = (int)Math.Max(0, (record.refreshDate - Clock.LocalNow).TotalSeconds);
            dailyDealsRefreshTimerTxt.Text = LocalizationUtils.SafeLocalizeAndFormat(DailyDealsRefreshTerm, TimeUtils.TimeHhMmSs(seconds));
        }
        if (dailyDealsNextFreeIncreaseTxt != null)
        {
            var tier = PermanentBuffsController.Instance.GetNextVipLevelNumberWithDailyDealsRefreshIncrease();
            dailyDealsNextFreeIncreaseTxt.SceneObject.SetActive(tier.HasValue);
            dailyDealsNextFreeIncreaseTxt.Text = tier.HasValue ? LocalizationUtils.SafeLocalizeAndFormat(ExtraFreeRefreshTerm, tier.Value) : "";
        }
    }

    private void UpdateRefreshPriceLabel()
    {
        if (refreshPriceTxt == null || WorkingRecord is not { } record) return;
        refreshPriceTxt.Text = record.freeRefreshCount > 0
            ? LocalizationUtils.SafeLocalizeAndFormat(FreeTerm)
            : record.refreshPrice.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // ---- the daily reset and the refresh ----

    /// <summary>At the first check after the record's refresh date: new deals, free gift and refreshes, box counts and energy stock.</summary>
    public void CheckDailyReset()
    {
        if (SaveManager.Instance is not { IsSaveLoaded: true } || WorkingRecord is not { } record) return;
        if (record.refreshDate >= Clock.LocalNow) return;
        record.dailyFreeGift = true;
        (record.dailyItems ??= []).Clear();
        RebuildDailyPool();
        (record.usedDailyIndexes ??= []).Clear();
        record.refreshDate = ShopStateDto.GetNextDailyDealsRefreshDate();
        record.refreshPrice = 0;
        record.freeRefreshCount = (PermanentBuffsController.Instance.ChosenVipTierConfig?.dailyDealsFreeRefresh ?? 0) + 1;
        foreach (var box in record.boxItems ?? []) if (box != null) box.countDaily = 0;
        MainRecord?.energyItems?.Clear();
    }

    /// <summary>A new set of daily deals: free while free refreshes are left, then for gems at a price that doubles.</summary>
    public void RefreshBtnClicked()
    {
        SoundEffectsManager.Instance?.PlayOkSound(true);
        if (WorkingRecord is not { } record) return;
        var balance = BalanceControllerScript.Instance;
        var free = record.freeRefreshCount > 0;
        if (!free && (balance?.Gems ?? 0) < record.refreshPrice)
        {
            OutOfCurrencyPopupController.Show(OutOfCurrencyType.Gems);
            return;
        }
        AnalyticsReporter.LogEvent(AnalyticsEventName.ShopRefresh,
            [new AnalyticsParameter(AnalyticsParameterName.Currency, "Gems"), new AnalyticsParameter(AnalyticsParameterName.Cost, record.refreshPrice)]);
        // The gems and the refreshed deals land together.
        using var save = SaveGroup.Begin();
        if (!free)
        {
            balance?.StoreAndUpdateGems(-record.refreshPrice);
            record.refreshPrice = record.refreshPrice == 0 ? refreshPrice : record.refreshPrice * 2;
        }
        else
        {
            record.freeRefreshCount--;
            if (record.freeRefreshCount <= 0) record.refreshPrice = refreshPrice;
        }
        UpdateRefreshPriceLabel();
        (record.dailyItems ??= []).Clear();
        LayoutDailyDeals();
        SaveManager.Instance?.SaveShopState();
    }
}
