/*
 * Draws one shop slot from its config and carries out its purchase. UpdateWithConfig chooses the
 * config by shopItemType, sets the stock, amount and highlight, and ends in SetupPrice.
 * BuyBtnClicked passes the price and a matching success method to TryBuyItem, which runs that
 * method once coins or gems are taken or an ad is rewarded. The success methods log the purchase,
 * change the stock record in place, redraw, grant the goods, save the shop and start the picture's
 * flight. UpdateWithConfig must have run before an extra offer is bought, because it works out the
 * amount that ExtraSuccess grants.
 */
using Brewnix.Ads;
using Brewnix.Core;
using Brewnix.Economy;
using Brewnix.Gameboard;
using Brewnix.Gifts;
using Brewnix.State;
using Brewnix.Utils;
using Brewnix.Vip;
using Engine.Async;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Localization.Runtime;
using Quorvanta.Purchasing.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Save.Runtime;

namespace Brewnix.Shop;

/// <summary>
/// One slot of the shop: a daily deal, a box or an extra offer (energy, coins, gems or VIP points, the store packs
/// among them) with its amount, stock and price. It sells for coins or gems (less the VIP discount), real money or
/// a rewarded ad; a purchase takes the payment, updates the stock in the shop record, grants the goods, reports
/// "Shop_Buy" and flies the picture to its counter.
/// </summary>
public sealed class ShopItemControllerScript : SceneBehaviour
{
    public const string AmountLeftTerm = "BRNX/Shop/AmountLeft";
    public const string OutOfStockTerm = "BRNX/Shop/OutOfStock";
    /// <summary>
    /// Matched by exact case inside amountPattern; a pattern without this word is shown unchanged.
    /// </summary>
    public const string AmountPlaceholder = "Amount";

    /// <summary>An energy offer with only this few left grants <see cref="LowStockEnergyAmount"/>.</summary>
    public const int LowStockEnergyCount = 2;

    /// <summary>
    /// Replaces the configured amount of an energy offer once its stock is down to
    /// LowStockEnergyCount.
    /// </summary>
    public const int LowStockEnergyAmount = 25;

    public ShopItemType shopItemType;

    /// <summary>Highlight of an ad-priced offer with stock; the sparkle goes under it once.</summary>
    public SceneObject? greenPlaceholder;

    /// <summary>Made under the highlight when it has no child yet.</summary>
    public Prefab? sparkleEffect;

    public Image? itemImage;
    public ShopDailyItemConfig? dailyConfig;
    public ShopBoxItemConfig? boxConfig;
    public ShopExtraItemConfig? extraItemConfig;

    /// <summary>The amount label's text; "Amount" in it becomes the amount.</summary>
    public string amountPattern = AmountPlaceholder;

    public Label? amountTxt;
    public Label? leftTxt;
    public Label? priceTxt;
    public SceneObject? iconRoot;
    public SceneObject? coin;
    public SceneObject? gems;
    public SceneObject? ad;
    public SceneObject? buyBtn;

    /// <summary>Nothing reads it.</summary>
    public int tier;

    public IAPPriceComponent? _iapPriceComponent;
    /// <summary>
    /// Supplies both the store price shown by SetupPrice and the product id bought by TryBuyItem;
    /// when it is null, a money purchase is not started.
    /// </summary>
    public IAPConfig? _iapConfigForRealMoneyPurchase;

    /// <summary>The offer's catalogue item, for the information popup.</summary>
    public MergeItemTemplate? item;

    /// <summary>
    /// Written by UpdateWithConfig while the extra offer has stock, and left at its last value once
    /// it is sold out.
    /// </summary>
    private int _extraItemConfigAmount;

    /// <summary>Run after a box purchase (the shop lays its boxes out again).</summary>
    public Action? SuccessBuyAction { get; set; }

    /// <summary>What an extra offer grants at its current stock.</summary>
    public int ExtraItemAmount => _extraItemConfigAmount;

    /// <summary>The canvas of the shop's content: fly views are made there.</summary>
    private Transform? _ShopCanvasTransform => ShopControllerScript.Instance?.content?.Transform;

    /// <summary>
    /// Null when no VIP tier is chosen, which Discounted treats as no discount.
    /// </summary>
    private static VipTierConfig? Tier => PermanentBuffsController.Instance.ChosenVipTierConfig;

    public void SetItemSprite(Sprite? sprite)
    {
        if (itemImage != null) itemImage.Sprite = sprite;
    }

    // ---- the view ----

    public void UpdateWithConfig()
    {
        // Stays false when the slot has no config for its type, so the highlight is switched off
        // in that case too.
        var showHighlight = false;
        switch (shopItemType)
        {
            case ShopItemType.Daily when dailyConfig != null:
            {
                // Zero is the sold-out value: it changes the label, hides the buy button and keeps
                // the highlight off even for an ad deal.
                var count = dailyConfig.shopDailyItemDto.availableCount;
                var inStock = count != 0;
                SetText(leftTxt, inStock ? LocalizationUtils.SafeLocalizeAndFormat(AmountLeftTerm, count) : LocalizationUtils.SafeLocalizeAndFormat(OutOfStockTerm));
                leftTxt?.SceneObject.SetActive(true);
                buyBtn?.SetActive(inStock);
                showHighlight = inStock && dailyConfig.currency == ShopCurrency.Ad;
                SetupPrice(dailyConfig.currency, dailyConfig.price);
                break;
            }
            case ShopItemType.Boxes when boxConfig != null:
            {
                // What is left is the daily limit less today's purchases: with a limit of 5 and 2
                // bought, the label says 3. Boxes without a limit hide the label.
                if (boxConfig.isMaxCountPerDay)
                    SetText(leftTxt, LocalizationUtils.SafeLocalizeAndFormat(AmountLeftTerm, boxConfig.maxCount - boxConfig.shopBoxItemDto.countDaily));
                leftTxt?.SceneObject.SetActive(boxConfig.isMaxCountPerDay);
                SetupPrice(boxConfig.currency, boxConfig.shopBoxItemDto.price);
                break;
            }
            case ShopItemType.Extra when extraItemConfig != null:
            {
                var stock = extraItemConfig.shopExtraItemDto;
                if (stock.availableCount > 0)
                {
                    buyBtn?.SetActive(true);
                    leftTxt?.SceneObject.SetActive(false);
                    // An energy offer of 100 grants 100 with 3 left but 25 with 2 or 1 left. Other
                    // kinds keep their configured amount down to the last one.
                    _extraItemConfigAmount = extraItemConfig.extraType == ShopExtraItems.Energy && stock.availableCount <= LowStockEnergyCount
                        ? LowStockEnergyAmount
                        : extraItemConfig.amount;
                    SetText(amountTxt, amountPattern.Replace(AmountPlaceholder, StringUtils.ValueWithComma(_extraItemConfigAmount), StringComparison.Ordinal));
                    amountTxt?.SceneObject.SetActive(true);
                    showHighlight = extraItemConfig.currency == ShopCurrency.Ad;
                }
                else
                {
                    SetText(leftTxt, LocalizationUtils.SafeLocalizeAndFormat(OutOfStockTerm));
                    leftTxt?.SceneObject.SetActive(true);
                    amountTxt?.SceneObject.SetActive(false);
                    buyBtn?.SetActive(false);
                }
                // Runs for sold-out offers as well, so the price is kept up to date behind the
                // hidden button.
                SetupPrice(extraItemConfig.currency, stock.price);
                break;
            }
        }
        greenPlaceholder?.SetActive(showHighlight);
        // The slot is redrawn after every coin, gem or ad purchase, so the child count is checked
        // to avoid stacking up sparkles.
        if (showHighlight && greenPlaceholder != null && greenPlaceholder.Children.Count == 0 && sparkleEffect != null)
            SceneObject.Instantiate(sparkleEffect, greenPlaceholder);
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }

    /// <summary>The price shown: currency icons, a VIP-discounted coin or gem price rounded, the store price, or "Free".</summary>
    public void SetupPrice(ShopCurrency currency, float price)
    {
        // The small margin avoids an exact comparison of floats: prices up to 0.01 count as not
        // set and are shown as free.
        var isSet = Math.Abs(price) > 0.01f;
        coin?.SetActive(isSet && currency == ShopCurrency.Coins);
        gems?.SetActive(isSet && currency == ShopCurrency.Gems);
        ad?.SetActive(currency == ShopCurrency.Ad);
        // The type test covers coins and gems together, and both need a set price; an ad shows its
        // icon whatever the price.
        iconRoot?.SetActive((isSet && currency is ShopCurrency.Coins or ShopCurrency.Gems) || currency == ShopCurrency.Ad);
        var button = buyBtn?.GetComponent<Button>();
        // The button may have been turned off by an earlier call for an ad price, so it is turned
        // on before the currency is looked at.
        if (button != null) button.Interactable = true;
        if (currency == ShopCurrency.Ad)
        {
            // An ad slot can be tapped only if an ad was ready when the slot was last drawn; a
            // later change needs another UpdateWithConfig or SetupPrice call.
            if (button != null) button.Interactable = AdsScript.Instance?.IsRewardedAdAvailable(true) == true;
            SetText(priceTxt, "");
            return;
        }
        if (!isSet)
        {
            SetText(priceTxt, LocalizationUtils.SafeLocalizeAndFormat(ShopControllerScript.FreeTerm));
            return;
        }
        if (currency == ShopCurrency.Dollar)
        {
            // The price component receives the store product, and priceTxt is left alone on this
            // path.
            _iapPriceComponent?.SetIAPConfig(_iapConfigForRealMoneyPurchase);
            return;
        }
        // Halves go up, not to the nearest even number: 95 with a 30% discount is 66.5 and is
        // shown as 67. The number format follows the player's culture.
        SetText(priceTxt, string.Format(System.Globalization.CultureInfo.CurrentCulture, "{0:n0}", Math.Round(Discounted(currency, price), MidpointRounding.AwayFromZero)));
    }

    /// <summary>A coin or gem price less the current VIP tier's discount (the fraction kept).</summary>
    public static float Discounted(ShopCurrency currency, float price)
    {
        // Coins and gems have separate discounts in the tier; other currencies get 0 and keep
        // their price.
        var discount = currency switch
        {
            ShopCurrency.Coins => Tier?.coinDiscount ?? 0,
            ShopCurrency.Gems => Tier?.gemDiscount ?? 0,
            _ => 0,
        };
        // The discount is in percent points: a price of 75 at 10 gives 75 * 90 / 100 = 67.5.
        return price * (100 - discount) / 100f;
    }

    // ---- buying ----

    public void BuyBtnClicked()
    {
        SoundEffectsManager.Instance?.PlayOkSound(false);
        switch (shopItemType)
        {
            // A slot whose config is missing matches no case, so the tap plays its sound and
            // nothing more.
            case ShopItemType.Daily when dailyConfig != null:
                TryBuyItem(dailyConfig.currency, dailyConfig.price, DailySuccess);
                break;
            case ShopItemType.Boxes when boxConfig != null:
                // Read before paying and handed on, because BoxSuccess may double the stored price
                // while the report needs the one that was paid.
                var boxPrice = boxConfig.shopBoxItemDto.price;
                TryBuyItem(boxConfig.currency, boxPrice, () => BoxSuccess(boxPrice));
                break;
            // The pattern rejects a missing config and a sold-out offer alike, before any payment
            // is taken.
            case ShopItemType.Extra when extraItemConfig is { shopExtraItemDto.availableCount: > 0 }:
                var extraPrice = extraItemConfig.shopExtraItemDto.price;
                TryBuyItem(extraItemConfig.currency, extraPrice, () => ExtraSuccess(extraPrice));
                break;
        }
    }

    /// <summary>Takes the payment and runs <paramref name="success"/>; a money price only starts the store purchase.</summary>
    private void TryBuyItem(ShopCurrency currency, float price, Action success)
    {
        // A missing balance is handled like an empty one in the coin and gem cases: the
        // out-of-currency popup opens and success does not run.
        var balance = BalanceControllerScript.Instance;
        switch (currency)
        {
            case ShopCurrency.Coins:
            {
                var cost = Discounted(currency, price);
                if (balance != null && cost <= balance.Coins)
                {
                    // The price and what it bought land together.
                    using var save = SaveGroup.Begin();
                    // The cast applies before the minus sign and drops the fraction, so a cost of
                    // 67.5 takes 67 coins.
                    balance.StoreAndUpdateCoins(-(int)cost);
                    SoundEffectsManager.Instance?.PlayClaimItemSound(true);
                    success();
                }
                else OutOfCurrencyPopupController.Show(OutOfCurrencyType.Coins);
                break;
            }
            case ShopCurrency.Gems:
            {
                var cost = Discounted(currency, price);
                if (balance != null && cost <= balance.Gems)
                {
                    using var save = SaveGroup.Begin();
                    SoundEffectsManager.Instance?.PlayClaimItemSound(true);
                    balance.StoreAndUpdateGems(-(int)cost);
                    // Runs inside the save group, which lasts to the end of this block, so the
                    // payment and the grant are covered by the same group.
                    success();
                }
                else OutOfCurrencyPopupController.Show(OutOfCurrencyType.Gems);
                break;
            }
            case ShopCurrency.Dollar:
                // The success action is not used here: this starts the store's purchase, and
                // neither stock nor goods change in this method.
                if (_iapConfigForRealMoneyPurchase != null) PurchasesManager.Instance?.BuyProduct(_iapConfigForRealMoneyPurchase.Id);
                break;
            case ShopCurrency.Ad:
                // With no ad to show, the ads controller tells the player so.
                AdsScript.Instance?.ShowRewarded(true, _ =>
                {
                    // The group opens when the reward arrives, not at the tap, so it is not held
                    // open while the ad plays.
                    using var save = SaveGroup.Begin();
                    SoundEffectsManager.Instance?.PlayClaimItemSound(true);
                    success();
                });
                break;
        }
    }

    private void DailySuccess()
    {
        var config = dailyConfig!;
        var stock = config.shopDailyItemDto;
        // Logged before the count goes down, so the event holds the stock as it was when the
        // player bought.
        AnalyticsUtils.LogShopBuyEvent("Daily", config.itemConfigId, true, stock.availableCount, config.currency, config.price);
        // Clears the flag in the shop's working record, which SaveShopState is called to save
        // further down.
        if (config.isDailyFreeGift && ShopControllerScript.Instance?.WorkingRecord is { } record) record.dailyFreeGift = false;
        stock.availableCount--;
        UpdateWithConfig();
        var id = config.itemConfigId;
        var quantity = 1;
        // The registrar may swap the configured identifier for a concrete item with its own
        // quantity. If the identifier is not valid or no translation comes back, one unit of the
        // configured identifier is granted.
        if (InventoryRegistrar.IsValidIdentifier(id) && InventoryRegistrar.Translate(new InventoryTransaction(id, 1)) is { } translated)
        {
            id = translated.InventoryIdentifier;
            quantity = translated.Quantity;
        }
        // The transaction's task is not awaited, so the save call and the picture's flight follow
        // without waiting for it to finish.
        InventoryRegistrar.Transact([new InventoryTransaction(id, quantity)]).Forget();
        SaveManager.Instance?.SaveShopState();
        FlyPicture(GiftsControllerScript.Instance?.GiftsFlyItemTargetTransformPositionScreenSpace, 1);
    }

    private void BoxSuccess(float pricePaid)
    {
        var config = boxConfig!;
        AnalyticsUtils.LogShopBuyEvent("Box", config.itemConfigId, true, null, config.currency, pricePaid);
        // Doubled after the event is logged and before the redraw: a box at 10 shows 20 after one
        // purchase and 40 after two, before any discount.
        if (config.progressivePrice) config.shopBoxItemDto.price *= 2;
        // Counted for boxes without a daily limit too; UpdateWithConfig subtracts it from the
        // limit where there is one.
        config.shopBoxItemDto.countDaily++;
        UpdateWithConfig();
        GiftsControllerScript.Instance?.StoreGift(config.itemConfigId);
        SaveManager.Instance?.SaveShopState();
        FlyPicture(GiftsControllerScript.Instance?.GiftsFlyItemTargetTransformPositionScreenSpace, 1);
        // Comes last because laying the boxes out again may change this slot, whose picture and
        // position FlyPicture has just used.
        SuccessBuyAction?.Invoke();
    }

    private void ExtraSuccess(float pricePaid)
    {
        var config = extraItemConfig!;
        var stock = config.shopExtraItemDto;
        // Copied before UpdateWithConfig, which recalculates the field for the next purchase. With
        // 3 energy offers of 100 left, buying one brings the stock to 2 and the field to 25, yet
        // this purchase still grants 100.
        var amount = _extraItemConfigAmount;
        // Joins the amount and the kind's description with an underscore, so a low-stock energy
        // purchase is reported under a different id from a full one. The invariant culture keeps
        // the id the same in each language.
        var itemId = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_{1}", amount, EnumUtils.GetEnumDescription(config.extraType));
        AnalyticsUtils.LogShopBuyEvent("Extra", itemId, false, stock.availableCount, config.currency, pricePaid);
        stock.availableCount--;
        // The stored price is doubled before the redraw, so the slot shows the next price at once;
        // pricePaid keeps the old one for the report.
        if (config.increaseRefreshPrice) stock.price *= 2;
        UpdateWithConfig();
        var balance = BalanceControllerScript.Instance;
        System.Numerics.Vector2? target = null;
        switch (config.extraType)
        {
            case ShopExtraItems.Energy:
                // The Store methods change the balance here, and the counters on screen are
                // refreshed when the picture lands.
                balance?.StoreEnergy(amount);
                target = balance?.EnergyScreenPosition;
                break;
            case ShopExtraItems.Coins:
                balance?.StoreCoins(amount);
                target = balance?.CoinsScreenPosition;
                break;
            case ShopExtraItems.Gems:
                balance?.StoreGems(amount);
                target = balance?.GemsScreenPosition;
                break;
            case ShopExtraItems.Vip:
                balance?.StoreVip(amount);
                target = balance?.VipScreenPosition;
                AnalyticsReporter.LogEvent(AnalyticsEventName.VipExperiencePurchased,
                [
                    new AnalyticsParameter(AnalyticsParameterName.Version, VipPopupController.VIP_VERSION),
                    new AnalyticsParameter(AnalyticsParameterName.Type, EnumUtils.ToCachedString(ShopVipIncrementType.Standard)),
                    new AnalyticsParameter(AnalyticsParameterName.Value, amount),
                ]);
                break;
        }
        SaveManager.Instance?.SaveShopState();
        FlyPicture(target, amount);
    }

    // Flies the slot's picture to the target; when it lands the counters refresh and the fly view goes.
    private void FlyPicture(System.Numerics.Vector2? target, int amount)
    {
        var balance = BalanceControllerScript.Instance;
        // The goods are granted before this is called, so a missing target or picture skips the
        // flight and the counter refresh that comes with it, not the grant.
        if (balance == null || target == null || itemImage?.Sprite is not { } sprite) return;
        var fly = balance.InstantiateFlyItemScreenSpace(_ShopCanvasTransform);
        fly.ShowFlyItem(sprite, itemImage.Transform.Position, target.Value, amount).AppendCallback(() =>
        {
            // Each of these counters is refreshed whatever was bought, so the callback need not
            // know the kind of offer.
            balance.UpdateCoins();
            balance.UpdateEnergy();
            balance.UpdateGems();
            balance.UpdateVip();
            // The view may already be gone by the time the flight lands, so it is checked before
            // being destroyed.
            if (SceneObject.IsAlive(fly.SceneObject)) SceneObject.Destroy(fly.SceneObject);
        });
    }

    public void InfoBtnClicked()
    {
        // Without a catalogue item there is nothing to describe, so the tap is ignored.
        if (InfoPopupController.Instance is not { } info || item == null) return;
        // The item is set before the popup is requested, so the information view has its content
        // when it opens.
        info.SetupPopup(item);
        PopupManagerController.Instance?.ShowPopupIfNotEnqueued(info, true);
    }
}
