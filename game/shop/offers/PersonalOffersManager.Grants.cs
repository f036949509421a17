using System.Globalization;
using Brewnix.Economy;
using Brewnix.Gameboard;
using Brewnix.Gifts;
using Brewnix.State;
using Brewnix.Utils;
using Engine.Async;
using Engine.Core;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Purchasing.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.Shop;

/// <summary>Buying and granting offers.</summary>
public sealed partial class PersonalOffersManager
{
    public const string PersonalOfferPurchaseType = "PersonalOffer";
    public const string SupplyOfferPurchaseType = "SupplyOffer";

    /// <summary>Items with this ending are granted through the inventory, never put into a board's gift list.</summary>
    public const string ExperienceItemSuffix = "_xp";

    /// <summary>Pays a personal offer in gems and grants it at once, or starts its store purchase.</summary>
    public void TryBuyPersonalOffer(string offerId)
    {
        if (FindOffer(offerId) is not { } config) return;
        TryBuy(offerId, config.gemsCost, config.cost, PersonalOfferPurchaseType, () => PurchasePersonalOffer(offerId));
    }

    /// <summary>Pays a supply offer in gems and grants it at once, or starts its store purchase.</summary>
    public void TryBuySupplyOffer(string offerId)
    {
        if (FindSupplyOffer(offerId) is not { } config) return;
        TryBuy(offerId, config.gemsCost, config.cost, SupplyOfferPurchaseType, () => PurchaseSupplyOffer(offerId));
    }

    private static void TryBuy(string offerId, int gemsCost, string cost, string purchaseType, Action grant)
    {
        if (gemsCost > 0)
        {
            var user = SaveManager.Instance?.gameState?.userState;
            if (user == null || user.gems < gemsCost)
            {
                OutOfCurrencyPopupController.Show(OutOfCurrencyType.Gems);
                return;
            }
            BalanceControllerScript.Instance?.StoreAndUpdateGems(-gemsCost);
            grant();
            AnalyticsUtils.LogShopBuyEvent(purchaseType, offerId, false, 1, ShopCurrency.Gems, gemsCost);
            return;
        }
        AnalyticsUtils.LogShopBuyEvent(purchaseType, offerId, false, 1, ShopCurrency.Dollar, (float)MoneyPrice(cost));
        PurchasesManager.Instance?.BuyProduct(offerId);
    }

    /// <summary>The shown money price without its currency sign, as a number; 0 when it does not read as one.</summary>
    public static decimal MoneyPrice(string? cost) =>
        !string.IsNullOrEmpty(cost) && decimal.TryParse(cost[1..], NumberStyles.Any, CultureInfo.InvariantCulture, out var price) ? price : 0m;

    /// <summary>Grants a bought personal, generator or event offer and ends it.</summary>
    public void PurchasePersonalOffer(string productId)
    {
        if (FindOffer(productId) is { } config)
        {
            var gifts = ApplyRewardsFromConfig(config.rewardConfig);
            if (ActiveEventPO != null && ActiveEventPO.OfferItemId == productId)
            {
                ActiveEventPO = null;
                if (EventState is { } board)
                {
                    board.personalOfferState = null;
                    (board.boughtPersonalOffers ??= []).Add(productId);
                    GameboardEventStateConfig!.SaveState();
                }
            }
            else if (State is { } state)
            {
                _activePersonalOffers.Remove(config);
                state.personalOffers?.RemoveAll(s => s != null && s.offerItemId == productId);
                (state.boughtOffers ??= []).Add(productId);
                Save();
            }
            ShowPersonalOfferSuccessPopup(config, gifts);
        }
        PersonalOfferButtonController.Instance?.CheckVisibility();
    }

    /// <summary>Grants a bought out-of-energy offer and clears the day's offer.</summary>
    public void PurchaseOutOfEnergyOffer(string productId)
    {
        if (FindOffer(productId) is { } config)
        {
            var gifts = ApplyRewardsFromConfig(config.rewardConfig);
            if (State is { } state)
            {
                state.outOfEnergyOffer = null;
                (state.boughtOutOfEnergyOffers ??= []).Add(productId);
            }
            ActiveOutOfEnergyPO = null;
            Save();
            ShowPersonalOfferSuccessPopup(config, gifts);
        }
        OutOfEnergyPOButtonController.Instance?.CheckVisibility();
    }

    /// <summary>Grants a bought supply and adds its days to the running supply of its kind (or starts one).</summary>
    public void PurchaseSupplyOffer(string productId)
    {
        if (FindSupplyOffer(productId) is not { } config) return;
        var gifts = ApplyRewardsFromConfig(config.rewardConfig);
        if (State is { } state)
        {
            state.supplyOffers ??= [];
            var running = state.supplyOffers.FirstOrDefault(s => s != null && s.offerType == config.offerType);
            if (running != null) running.count += config.days;
            else state.supplyOffers.Add(new SupplyOfferStateDto { offerItemId = productId, offerType = config.offerType, count = config.days, collectTime = LocalNow });
            Save();
        }
        ShowPersonalOfferSuccessPopup(Throwaway(config.rewardConfig), gifts);
    }

    /// <summary>Grants one daily reward of a running supply; the last one ends the supply.</summary>
    public void GetDailySupplyOffer(string productId)
    {
        if (FindSupplyOffer(productId) is not { } config) return;
        var gifts = ApplyRewardsFromConfig(config.dailyRewardConfig);
        if (State is { } state)
        {
            var running = state.supplyOffers?.FirstOrDefault(s => s != null && s.offerType == config.offerType);
            if (running != null)
            {
                running.count--;
                running.collectTime = LocalNow;
                if (running.count <= 0) state.supplyOffers!.Remove(running);
            }
            Save();
        }
        ShowPersonalOfferSuccessPopup(Throwaway(config.dailyRewardConfig), gifts);
    }

    /// <summary>The saved supply of <paramref name="offerType"/>, or none.</summary>
    public static SupplyOfferStateDto? RunningSupply(string? offerType) =>
        State?.supplyOffers?.FirstOrDefault(s => s != null && s.offerType == offerType);

    // A record without a timer that the success popup shows.
    private static PersonalOfferConfig Throwaway(PersonalOfferRewardConfig reward) => new() { duration = -1, rewardConfig = reward };

    /// <summary>
    /// Grants a reward: board items go to the saved gift list of the first board that supports them (and are
    /// returned, for the success popup to show them in the gift line); other inventory items and every
    /// "_xp" item go through the inventory; the currencies go to the balance.
    /// </summary>
    public static List<SeparateGiftItemDto> ApplyRewardsFromConfig(PersonalOfferRewardConfig reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        var granted = new List<SeparateGiftItemDto>();
        var transactions = new List<InventoryTransaction>();
        var touched = new List<GameboardGiftsConfigBase>();
        Dictionary<string, GameboardGiftsConfigBase>? giftConfigs = null;
        foreach (var item in reward.itemRewardConfigs)
        {
            var id = item.itemRewardId ?? "";
            var isExperience = id.EndsWith(ExperienceItemSuffix, StringComparison.Ordinal);
            var boards = isExperience ? [] : ItemsFactoryControllerScript.Instance?.GetAllGameboardIdsThatSupportItemId(id) ?? [];
            if (boards.Count > 0)
            {
                giftConfigs ??= GameboardGiftsConfigLoader.LoadGameboardGiftsConfigs();
                if (giftConfigs.TryGetValue(boards[0], out var giftsConfig) && giftsConfig.GiftsState is { } giftsState)
                {
                    var entry = new SeparateGiftItemDto { configId = id, count = item.count };
                    (giftsState.separateGiftsItems ??= []).Add(entry);
                    if (!touched.Contains(giftsConfig)) touched.Add(giftsConfig);
                    granted.Add(entry);
                }
                else Logger.Log("PersonalOffersManager.ApplyRewardsFromConfig: No gifts config found for gameboard " + boards[0], LogLevel.Error);
            }
            else if (InventoryRegistrar.IsValidIdentifier(id)) transactions.Add(new InventoryTransaction(id, item.count));
            else Logger.Log("PersonalOffersManager.ApplyRewardsFromConfig: No gameboards support item " + id, LogLevel.Error);
        }
        foreach (var config in touched) config.Save();
        if (transactions.Count > 0) InventoryRegistrar.Transact(transactions).Forget();

        if (BalanceControllerScript.Instance is { } balance)
        {
            balance.StoreCoins(reward.coins);
            balance.StoreGems(reward.gems);
            balance.StoreEnergy(reward.energy);
            balance.StoreVip(reward.vipPoints);
            balance.StoreZestgold(reward.zestgold);
            balance.StoreZestcoin(reward.zestcoin);
        }
        else Logger.Log("PersonalOffersManager.ApplyRewardsFromConfig: there is no balance; the currencies of the reward are not granted.", LogLevel.Error);
        return granted;
    }

    /// <summary>
    /// Shows the success popup over other popups; when it has closed, the granted board items appear in the gift
    /// line ("_xp" items go through the inventory).
    /// </summary>
    public static void ShowPersonalOfferSuccessPopup(PersonalOfferConfig config, List<SeparateGiftItemDto> gifts)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(gifts);
        if (PersonalOfferSuccessPopupController.Instance is not { } popup)
        {
            ShowGrantedGifts(gifts);
            return;
        }
        popup.SetupPopup(config, () => ShowGrantedGifts(gifts));
        PopupManagerController.Instance?.ShowPopup(popup, true);
    }

    private static void ShowGrantedGifts(List<SeparateGiftItemDto> gifts)
    {
        var transactions = new List<InventoryTransaction>();
        foreach (var gift in gifts)
        {
            if (gift.configId?.EndsWith(ExperienceItemSuffix, StringComparison.Ordinal) == true)
                transactions.Add(new InventoryTransaction(gift.configId, gift.count));
            else SeparateGiftsLineControllerScript.Instance?.AddSeparateGift(gift);
        }
        if (transactions.Count > 0) InventoryRegistrar.Transact(transactions).Forget();
    }
}
