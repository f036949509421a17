using Brewnix.Economy;
using Brewnix.FeatureFlags;
using Brewnix.Shop;
using Brewnix.State;
using Brewnix.Utils;
using Engine.Core;
using Engine.Localization;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Localization.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Vip;

/// <summary>
/// The VIP popup: the player's tier, the progress to the next one, the login streak and today's VIP points,
/// and, tier by tier with the arrows, each tier's perks (new ones first) and its gift, which it hands out
/// once claimable. It also owns the daily tier gift: from local midnight to midnight the current tier's
/// gift is added once to the gifts waiting to be collected. The first opening shows the VIP info page once.
/// One per scene; a later one destroys its own object.
/// </summary>
public class VipPopupController : PopupControllerBase
{
    public const string VIP_VERSION = "2023042101";

    /// <summary>The daily VIP points by login streak (a longer streak takes the last).</summary>
    public static readonly int[] DefaultDailyVipPointsForConsecutiveLogin = [5, 10, 15, 20, 25, 30, 40];

    public const string ValueFormat = "{0}: <color=#43C669>{1}</color>";

    public int[] dailyVipPointsForConsecutiveLogin = DefaultDailyVipPointsForConsecutiveLogin;

    /// <summary>Scene settings: the popup's parts.</summary>
    public SceneObject? content;
    public VipPopupGiftController? vipGiftController;
    public Label? consecutiveDaysTxt;
    public Label? dailyVipPointsTxt;
    public Label? vipLevelTxt;
    public Label? vipProgressTxt;
    public Label? claimDailyVipPointsTxt;
    public Label? dailyVipGiftTxt;
    public Label? vipBenefitsTitleTxt;
    public Label[] vipBenefitsTxts = [];
    public SceneObject[] vipBenefitsNew = [];
    public HorizontalProgressLoaderComponent? progressImage;
    public SceneObject? leftArrow;
    public SceneObject? rightArrow;
    public Button? claimDailyVipPointsBtn;
    public SceneObject? claimDailyVipPointsAttention;
    public GenericInfoPopupButton? _genericInfoPopup;

    private VipTierConfig? _chosenVipTierConfig;
    private VipTierConfig? _prevVipTierConfig;
    private int _benefitsIndex;
    private bool _isInProgress;
    private Sequence? _pipAnimation;
    private Tween? _fade;

    public static VipPopupController? Instance => SingleInstance<VipPopupController>.Instance;

    /// <summary>VIP points are unlocked (by level, or because some are owned).</summary>
    public static bool IsVipAvailable => InventoryRegistrar.IsValidIdentifier(CurrenciesTransactionProcessor.VIP_POINTS_ID)
                                         && InventoryRegistrar.IsItemUnlocked(CurrenciesTransactionProcessor.VIP_POINTS_ID);

    /// <summary>The VIP feature flag, on unless a flag list turns it off.</summary>
    public static bool IsFeatureEnabled => FeatureFlagsController.Instance?.GetFeatureFlagState(FeatureFlagType.Vip, true) ?? true;

    /// <summary>The tier being viewed; the player's own at each opening.</summary>
    public VipTierConfig? ChosenVipTierConfig => _chosenVipTierConfig;

    /// <summary>The daily VIP points of <paramref name="consecutiveLoginDays"/> in <paramref name="table"/>, the streak clamped to the table.</summary>
    public static int DailyVipPoints(int[] table, int consecutiveLoginDays) =>
        table.Length == 0 ? 0 : table[Math.Clamp(consecutiveLoginDays, 0, table.Length - 1)];

    /// <summary>Today's VIP points: the table's entry for the player's login streak.</summary>
    public int GetDailyVipPoints() => DailyVipPoints(dailyVipPointsForConsecutiveLogin, SaveManager.Instance?.ConsecutiveLoginDays ?? 0);

    /// <summary>
    /// The daily tier gift: once local midnight has passed since the last one, the current tier's gift is
    /// added (once) to the gifts waiting, the next one is due at the coming midnight and the VIP state is saved.
    /// </summary>
    public static void CheckGiftsAvailability()
    {
        var save = SaveManager.Instance;
        var vip = save?.gameState?.vipState;
        if (save == null || vip == null || vip.dailyGiftClaimDate >= Clock.LocalNow) return;
        if (PermanentBuffsController.Instance.ChosenVipTierConfig is { } tier) vip.AddClaimableLevelGift(tier.configId);
        vip.dailyGiftClaimDate = NextLocalMidnight();
        save.SaveVipState();
    }

    /// <summary>The coming local midnight: when every daily claim made now is due again.</summary>
    public static DateTime NextLocalMidnight() => Clock.LocalNow.Date.AddDays(1);

    public override bool ShouldShowOnAppLaunch() =>
        IsVipAvailable && IsFeatureEnabled && SaveManager.Instance is { } save && (save.CanClaimVipDailyBonus || save.CanClaimVipDailyGift);

    public override bool CanBeShownOverPopup() => true;

    public override void ShowPopup()
    {
        _isInProgress = false;
        var save = SaveManager.Instance;
        save?.RecalculateConsecutiveLogin();
        var buffs = PermanentBuffsController.Instance;
        buffs.LoadState();
        var configs = buffs.VipTierConfigs;
        var tier = save?.CurrentVipTier ?? 0;
        _chosenVipTierConfig = buffs.ChosenVipTierConfig;
        var chosenIndex = _chosenVipTierConfig == null ? -1 : Array.IndexOf(configs, _chosenVipTierConfig);
        _prevVipTierConfig = chosenIndex > 0 ? configs[chosenIndex - 1] : null;

        var streak = save?.ConsecutiveLoginDays ?? 0;
        SetText(consecutiveDaysTxt, ValueText(BrnxTermKeys.Vip.ConsecutiveLoginDays, streak));
        SetText(dailyVipPointsTxt, ValueText(BrnxTermKeys.Vip.TodaysPoints, GetDailyVipPoints()));
        SetText(vipLevelTxt, tier.ToString(System.Globalization.CultureInfo.InvariantCulture));

        var canClaimBonus = save?.CanClaimVipDailyBonus ?? false;
        claimDailyVipPointsAttention?.SetActive(canClaimBonus);
        _pipAnimation?.Kill();
        _pipAnimation = null;
        if (canClaimBonus && claimDailyVipPointsAttention != null)
            _pipAnimation = TweenUtils.DOUniformScaleBounce(claimDailyVipPointsAttention.Transform, 1f);

        CheckGiftsAvailability();
        content?.SetActive(true);
        SetText(claimDailyVipPointsTxt, LocalizationManager.GetTranslation(canClaimBonus ? BrnxTermKeys.Vip.Claim : BrnxTermKeys.Vip.GetMore));
        SetupTierFromConfig();
        Fade(1f, ShowInfoOnFirstOpening);
    }

    /// <summary>Ignored while a close runs; otherwise the cancel sound and the close.</summary>
    public void CloseBtnClicked()
    {
        if (_isInProgress) return;
        _isInProgress = true;
        SoundEffectsManager.Instance?.PlayCancelSound(false);
        ClosePopup();
    }

    public override void ClosePopup() => Fade(0f, () =>
    {
        _pipAnimation?.Kill();
        _pipAnimation = null;
        PopupManagerController.Instance?.CloseCurrentPopup(this);
        content?.SetActive(false);
    });

    public void LeftArrowClicked()
    {
        var configs = PermanentBuffsController.Instance.VipTierConfigs;
        var index = IndexOfChosen(configs);
        if (index <= 0) return;
        _chosenVipTierConfig = configs[index - 1];
        _prevVipTierConfig = index - 2 >= 0 ? configs[index - 2] : null;
        SetupTierFromConfig();
    }

    public void RightArrowClicked()
    {
        var configs = PermanentBuffsController.Instance.VipTierConfigs;
        var index = IndexOfChosen(configs);
        if (index < 0 || index + 1 >= configs.Length) return;
        _chosenVipTierConfig = configs[index + 1];
        _prevVipTierConfig = configs[index];
        SetupTierFromConfig();
    }

    /// <summary>
    /// With a shop: the shop is queued right after this popup and this popup right after the shop, this popup
    /// closes and the shop scrolls to its VIP section, so the VIP popup comes back when the shop closes.
    /// </summary>
    public void GetMoreVipClicked()
    {
        SoundEffectsManager.Instance?.PlayOkSound(false);
        if (!ShopControllerScript.IsShopAvailable || ShopControllerScript.Instance is not { } shop) return;
        var popups = PopupManagerController.Instance;
        popups?.ShowPopupAfter(shop, this, false);
        popups?.ShowPopupAfter(this, shop, false);
        ClosePopup();
        shop.ScrollToVip();
    }

    /// <summary>The claim button: the daily points are claimed in the shop's VIP section.</summary>
    public void ClaimConsecutiveReward() => GetMoreVipClicked();

    protected override void Awake() => SingleInstance<VipPopupController>.TryClaim(this);

    protected override void OnDestroy()
    {
        _pipAnimation?.Kill();
        SingleInstance<VipPopupController>.Release(this);
    }

    /// <summary>The viewed tier: progress (always the player's own), titles, gift panel, perks and arrows.</summary>
    private void SetupTierFromConfig()
    {
        var configs = PermanentBuffsController.Instance.VipTierConfigs;
        var index = Math.Max(0, IndexOfChosen(configs));
        var vip = SaveManager.Instance?.gameState?.vipState;
        var tier = vip?.vipTier ?? 0;
        var balance = BalanceControllerScript.Instance;
        if (balance != null && tier + 1 < balance.NumberOfVipLevels)
        {
            var threshold = balance.GetVipPointsForLevel(tier + 1);
            var points = vip?.vipPoints ?? 0;
            progressImage?.SetProgress(threshold > 0 ? Math.Clamp(points / (float)threshold, 0f, 1f) : 1f);
            SetText(vipProgressTxt, string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", points, threshold));
        }
        else
        {
            progressImage?.SetProgress(1f);
            SetText(vipProgressTxt, LocalizationManager.GetTranslation(BrnxTermKeys.Vip.MaxLevel));
        }
        SetText(dailyVipGiftTxt, LocalizationUtils.SafeLocalizeAndFormat(BrnxTermKeys.Vip.DailyGift, index));
        SetText(vipBenefitsTitleTxt, LocalizationUtils.SafeLocalizeAndFormat(BrnxTermKeys.Vip.Benefits, index));
        if (_chosenVipTierConfig != null) vipGiftController?.SetupWithConfig(index, _chosenVipTierConfig, tier < index);

        foreach (var line in vipBenefitsTxts) line.SceneObject.SetActive(false);
        _benefitsIndex = 0;
        if (_chosenVipTierConfig != null)
        {
            foreach (var benefit in VipBenefit.All) TryShowBenefit(benefit, newOnes: true);
            foreach (var benefit in VipBenefit.All) TryShowBenefit(benefit, newOnes: false);
        }
        leftArrow?.SetActive(index != 0);
        rightArrow?.SetActive(index < configs.Length - 1);
    }

    private void TryShowBenefit(VipBenefit benefit, bool newOnes)
    {
        var value = benefit.Value(_chosenVipTierConfig!);
        if (value <= 0) return;
        var isNew = _prevVipTierConfig == null || value > benefit.Value(_prevVipTierConfig);
        if (isNew != newOnes || _benefitsIndex >= vipBenefitsTxts.Length) return;
        var line = vipBenefitsTxts[_benefitsIndex];
        line.SceneObject.SetActive(true);
        if (_benefitsIndex < vipBenefitsNew.Length) vipBenefitsNew[_benefitsIndex].SetActive(isNew);
        line.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, benefit.Format, LocalizationManager.GetTranslation(benefit.Term), value);
        _benefitsIndex++;
    }

    private void ShowInfoOnFirstOpening()
    {
        var save = SaveManager.Instance;
        var vip = save?.gameState?.vipState;
        if (save == null || vip == null || vip.hasShownInfo) return;
        vip.hasShownInfo = true;
        _genericInfoPopup?.OnClick();
        save.SaveVipState();
    }

    private int IndexOfChosen(VipTierConfig[] configs) => _chosenVipTierConfig == null ? -1 : Array.IndexOf(configs, _chosenVipTierConfig);

    private void Fade(float endValue, Action complete)
    {
        _fade?.Kill();
        _fade = SceneObjectUtils.ChangeCanvasVisibility(content, endValue, complete, 0.2f);
    }

    private static string ValueText(string term, int value) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, ValueFormat, LocalizationManager.GetTranslation(term), value);

    private static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
