/*
 * Runs the popup that refills energy, from the moment it is shown until it fades out. ShowPopup
 * resets the view and decides from the shop's state whether the main button reads as free or
 * priced and whether the ad button appears. Both ways of paying end in CommitEnergyPurchase, which
 * stores the energy, saves the shop and starts the icon's flight, and then in ClosePopup. The
 * stock and price entries belong to the shop; this class changes them in place, so they must be
 * changed before CommitEnergyPurchase saves. ShowPopup also has to undo what ClosePopup did to the
 * buy button.
 */
using Brewnix.Ads;
using Brewnix.Core;
using Brewnix.Economy;
using Brewnix.Shell;
using Brewnix.State;
using Brewnix.Utils;
using Brewnix.Vip;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.Localization.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;
using Quorvanta.Save.Runtime;

namespace Brewnix.Shop;

/// <summary>
/// Shown when a generator tap finds too little energy: one refill, free the first time in a player's life and
/// then for gems at a price that doubles with each refill of the day (the shop's gem energy entry), a refill for
/// a rewarded ad (the shop's ad energy entry), and on dismissal the out-of-energy personal offer. It shows over
/// other popups, and only while the shop is available.
/// </summary>
public sealed class OutOfEnergyPopupController : PopupControllerBase
{
    public const string WatchAdForEnergyTerm = "BRNX/OutOfEnergy/WatchAdForEnergy";
    public const string NullAdsConfigMessage = "OutOfEnergyPopup Controller received null ads for energy config.";
    public const string NullAdsDtoMessage = "OutOfEnergyPopup Controller received null ads for energy dto.";

    public SceneObject? _content;
    public Button? _buyButton;
    public Label? _priceTxt;
    public Label? _amountTxt;
    public Sprite? _energyIcon;
    public float _energyIconScale = 1f;
    public SceneObject? _adButtonRoot;
    public Button? _adButton;
    public Label? _adButtonText;

    /// <summary>Energy of the free or the gem refill.</summary>
    public int _amountToBuy = 100;

    /// <summary>
    /// Its IsHiding flag is what ClosePopup tests to ignore a second close while the first is still
    /// fading.
    /// </summary>
    private readonly FadingPopupContent _fade = new();

    public static OutOfEnergyPopupController? Instance => SingleInstance<OutOfEnergyPopupController>.Instance;

    protected override void Awake() => SingleInstance<OutOfEnergyPopupController>.TryClaim(this);

    protected override void OnDestroy() => SingleInstance<OutOfEnergyPopupController>.Release(this);

    public override bool CanBeShownOverPopup() => true;

    public override bool CanShowPopup() => ShopControllerScript.IsShopAvailable;

    private static ShopControllerScript? Shop => ShopControllerScript.Instance;

    /// <summary>
    /// Percent points taken off a gem price; with no VIP tier chosen it is 0, so the full price
    /// stands.
    /// </summary>
    private static int GemDiscount => PermanentBuffsController.Instance.ChosenVipTierConfig?.gemDiscount ?? 0;

    /// <summary>What a gem refill costs now: the entry's price less the VIP gem discount, the fraction dropped.</summary>
    public static int CurrentGemPrice(ShopExtraItemDto entry) => (int)(entry.price * (100 - GemDiscount) / 100f);

    public override void ShowPopup()
    {
        _content?.SetActive(true);
        ConfigureAdButton();
        // ClosePopup turns this button off, so a later showing has to turn it on again.
        if (_buyButton != null) _buyButton.Interactable = true;
        _fade.Show(_content);
        if (_amountTxt != null) _amountTxt.Text = StringUtils.ValueWithComma(_amountToBuy);
        if (_priceTxt != null)
        {
            // Until the first refill is claimed the label reads free, whatever the gem entry says.
            // After that it uses CurrentGemPrice, the same method BuyEnergyClicked charges by; a
            // missing entry shows 0.
            var shop = Shop;
            _priceTxt.Text = shop == null || !shop.HasClaimedFirstOutOfEnergy
                ? LocalizationUtils.SafeLocalizeAndFormat(ShopControllerScript.FreeTerm)
                : StringUtils.ValueWithComma(shop.GetCurrentGemsForEnergyDto() is { } gems ? CurrentGemPrice(gems) : 0);
        }
        // The same event name covers a showing and a refill: a showing carries no parameters,
        // while CommitEnergyPurchase adds the amount and perhaps a cost.
        AnalyticsReporter.LogEvent(AnalyticsEventName.OutOfEnergyPopup, []);
    }

    private void ConfigureAdButton()
    {
        // A missing shop leaves both the config and the entry null, so it is logged below with the
        // config message.
        var shop = Shop;
        var config = shop?.GetCurrentAdsForEnergyConfig();
        var entry = shop?.GetCurrentAdsForEnergyDto();
        if (config == null || entry == null)
        {
            Logger.LogException(new InvalidOperationException(config == null ? NullAdsConfigMessage : NullAdsDtoMessage));
            // Returning here leaves the ad button's visibility and text as they were before this
            // showing.
            return;
        }
        // The ad refill stays hidden while the free one is unclaimed, so the two are not offered
        // together. It also needs an ad ready to play and stock left. The shop cannot be null
        // here, since the config came from it.
        var show = shop!.HasClaimedFirstOutOfEnergy && AdsScript.Instance?.IsRewardedAdAvailable(true) == true && entry.availableCount > 0;
        _adButtonRoot?.SetActive(show);
        if (_adButtonText != null) _adButtonText.Text = LocalizationUtils.SafeLocalizeAndFormat(WatchAdForEnergyTerm, config.amount);
    }

    public void BuyEnergyClicked()
    {
        // Without a shop there is no stock or claim to record, so the tap does nothing and the
        // popup stays open.
        if (Shop is not { } shop) return;
        // The gems, the shop's stock and the energy land together.
        using var save = SaveGroup.Begin();
        int price;
        if (!shop.HasClaimedFirstOutOfEnergy)
        {
            // The free refill is marked as used before the energy is granted, and it leaves the
            // gem entry's stock and price untouched.
            shop.ClaimFirstOutOfEnergy();
            price = 0;
        }
        else
        {
            var entry = shop.GetCurrentGemsForEnergyDto();
            if (entry == null || entry.availableCount <= 0) return;
            price = CurrentGemPrice(entry);
            var balance = BalanceControllerScript.Instance;
            // A missing balance counts as 0 gems, so a price above 0 leads into this branch, where
            // nothing has been charged and no stock used.
            if ((balance?.Gems ?? 0) < price)
            {
                if (!ShopControllerScript.IsShopAvailable) return;
                var popups = PopupManagerController.Instance;
                // The shop and this popup are linked in both orders before this one closes and the
                // shop scrolls to its gem packs. A refill that goes through later clears the popup
                // queue in CommitEnergyPurchase.
                popups?.ShowPopupAfter(shop, this, false);
                popups?.ShowPopupAfter(this, shop, false);
                ClosePopup();
                shop.ScrollToGems();
                return;
            }
            balance!.StoreAndUpdateGems(-price);
            entry.availableCount--;
            // The undiscounted price is doubled, and the discount is applied afresh to the result.
            // With a 10% discount, an entry at 10 charges 9, then stands at 20 and charges 18.
            entry.price *= 2;
        }
        CommitEnergyPurchase(price, _amountToBuy);
        ClosePopup();
    }

    public void AdsButtonClicked()
    {
        var ads = AdsScript.Instance;
        if (ads == null) return;
        // Availability is asked again at the tap, because it may have changed since
        // ConfigureAdButton showed the button.
        if (!ads.IsRewardedAdAvailable(true))
        {
            ads.RequestRewarded(false);
            AdNotStartedNotice.Show();
            return;
        }
        // Turned off before the ad starts, so a second tap cannot ask for another one meanwhile.
        if (_adButton != null) _adButton.Interactable = false;
        var started = ads.ShowRewarded(true, _ =>
        {
            using var save = SaveGroup.Begin();
            // The config and entry are looked up when the reward arrives, not captured at the tap,
            // so the stock taken is that of the shop's current entry.
            var config = Shop?.GetCurrentAdsForEnergyConfig();
            var entry = Shop?.GetCurrentAdsForEnergyDto();
            if (config == null || entry == null) return;
            entry.availableCount--;
            // Null means no price was paid, which keeps the cost out of the analytics event; the
            // free refill passes 0 and does report a cost.
            CommitEnergyPurchase(null, config.amount);
            ClosePopup();
        }, _ => EnableAdButton(), _ => EnableAdButton());
        // Nothing started, so no close or failure will come to give the button back.
        if (!started) EnableAdButton();
    }

    private void EnableAdButton()
    {
        // The ad callbacks can arrive after the popup is gone, hence the check for a destroyed
        // button.
        if (_adButton != null && !_adButton.IsDestroyed) _adButton.Interactable = true;
    }

    private void CommitEnergyPurchase(int? pricePaid, int amount)
    {
        SoundEffectsManager.Instance?.PlayClaimItemSound(true);
        var parameters = new List<AnalyticsParameter> { new(AnalyticsParameterName.Value, amount) };
        if (pricePaid.HasValue) parameters.Add(new AnalyticsParameter(AnalyticsParameterName.Cost, pricePaid.Value));
        AnalyticsReporter.LogEvent(AnalyticsEventName.OutOfEnergyPopup, parameters.ToArray());
        var balance = BalanceControllerScript.Instance;
        // This changes the stored energy; the counter on screen is refreshed by FlyEnergy's
        // callback when the icon lands.
        balance?.StoreEnergy(amount);
        SaveManager.Instance?.SaveShopState();
        PopupManagerController.Instance?.ClearPopupQueue();
        // Both callers close the popup after this returns, so the flight takes its start position
        // from content that is not yet fading out.
        FlyEnergy(balance, amount);
    }

    private void FlyEnergy(BalanceControllerScript? balance, int amount)
    {
        // The energy is already stored by now, so a missing icon or content costs the player
        // nothing but the animation.
        if (balance == null || _energyIcon == null || _content == null) return;
        var fly = balance.InstantiateFlyItemScreenSpace();
        fly.WithScale = new System.Numerics.Vector2(_energyIconScale);
        fly.SetMaxRandomDistanceFromStartPositionAsPercentage(0.2f);
        fly.ShowFlyItem(_energyIcon, _content.Transform.Position, balance.EnergyScreenPosition, amount).AppendCallback(() =>
        {
            balance.UpdateEnergy();
            // The fly view may have been destroyed before the landing callback runs.
            if (SceneObject.IsAlive(fly.SceneObject)) SceneObject.Destroy(fly.SceneObject);
        });
    }

    /// <summary>Plays the cancel sound, tries the out-of-energy personal offer, then closes.</summary>
    public void CloseBtnClicked()
    {
        SoundEffectsManager.Instance?.PlayCancelSound(false);
        PersonalOffersManager.Instance?.TryShowOutOfEnergyPersonalOffer();
        ClosePopup();
    }

    public override void ClosePopup()
    {
        if (_fade.IsHiding) return;
        // Blocks another purchase while the popup fades out.
        if (_buyButton != null) _buyButton.Interactable = false;
        _fade.Hide(_content, () => PopupManagerController.Instance?.CloseCurrentPopup(this));
    }
}
