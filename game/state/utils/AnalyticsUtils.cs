using System.Globalization;
using Brewnix.Core;
using Brewnix.Economy;
using Brewnix.Gameboard;
using Brewnix.Shop;
using Engine.Core;

namespace Brewnix.Utils;

/// <summary>
/// Builds the board-tagged analytics events (currency collection, item interaction, bubbles, shop
/// purchases), splits item ids into a group and a level, keeps the free-spaces user property current
/// and turns reward bundles into event parameters. Main thread only.
/// </summary>
public static class AnalyticsUtils
{
    private const string TutorialSuffix = "tutorial";

    // One-entry cache of the last item id split.
    private static string? _tmpValue;
    private static string[] _tmp = Array.Empty<string>();

    static AnalyticsUtils() => StaticState.OnReset(() =>
    {
        _tmpValue = null;
        _tmp = Array.Empty<string>();
    });

    /// <summary>The item id without its level (and without a "_tutorial" suffix).</summary>
    public static string GetItemGroupName(string value)
    {
        var parts = Split(value);
        var take = parts[^1] == TutorialSuffix ? parts.Length - 2 : parts.Length - 1;
        return take > 0 ? string.Join("_", parts, 0, take) : "";
    }

    /// <summary>The level part of an item id (the part before a "_tutorial" suffix).</summary>
    public static string GetItemGroupLevel(string value)
    {
        var parts = Split(value);
        if (parts[^1] != TutorialSuffix) return parts[^1];
        return parts.Length >= 2 ? parts[^2] : "";
    }

    /// <summary>The open board's name; none outside a board scene.</summary>
    public static string? GetCurrentGameboardName() => LevelDescriptionControllerScript.Instance?._gameboardName;

    /// <summary>Sets "FreeSpacesOnGameboard" to the open board's number of empty cells; nothing outside a board.</summary>
    public static void UpdateGameboardUserProperties()
    {
        var board = LevelDescriptionControllerScript.Instance;
        if (board == null) return;
        AnalyticsReporter.SetUserProperty(AnalyticsUserPropertyName.FreeSpacesOnGameboard,
            board.GetNumberOfEmptyHolders().ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Sends the event with the given parameters and, on a board, "Gameboard" = the board's name last.</summary>
    public static void LogGameboardEvent(string eventName, IEnumerable<AnalyticsParameter>? analyticParameters)
    {
        UpdateGameboardUserProperties();
        var parameters = analyticParameters == null ? new List<AnalyticsParameter>() : new List<AnalyticsParameter>(analyticParameters);
        var boardName = GetCurrentGameboardName();
        if (!string.IsNullOrEmpty(boardName)) parameters.Add(new AnalyticsParameter(AnalyticsParameterName.Gameboard, boardName));
        AnalyticsReporter.LogEvent(eventName, parameters.ToArray());
    }

    public static void LogCurrencyCollectionEvent(string currencyName, string currencyItemId, int countCollected)
    {
        var parameters = new List<AnalyticsParameter> { new(AnalyticsParameterName.Type, currencyName) };
        AddItem(parameters, currencyItemId, withGroupAndLevel: true);
        parameters.Add(new AnalyticsParameter(AnalyticsParameterName.Count, countCollected));
        LogGameboardEvent(AnalyticsEventName.CollectCurrency, parameters);
    }

    public static void LogItemInteractionEvent(string interactionName, string itemId, int? numEmptyCells = null, int? interactionValue = null)
    {
        var parameters = new List<AnalyticsParameter> { new(AnalyticsParameterName.Type, interactionName) };
        AddItem(parameters, itemId, withGroupAndLevel: true);
        if (numEmptyCells.HasValue) parameters.Add(new AnalyticsParameter(AnalyticsParameterName.Empty, numEmptyCells.Value));
        if (interactionValue.HasValue) parameters.Add(new AnalyticsParameter(AnalyticsParameterName.Value, interactionValue.Value));
        LogGameboardEvent(AnalyticsEventName.ItemInteraction, parameters);
    }

    public static void LogBubbledItemEvent(string bubbleActionType, string itemId)
    {
        var parameters = new List<AnalyticsParameter> { new(AnalyticsParameterName.Type, bubbleActionType) };
        AddItem(parameters, itemId, withGroupAndLevel: true);
        LogGameboardEvent(AnalyticsEventName.Bubble, parameters);
    }

    public static void LogShopBuyEvent(string purchaseType, string itemId, bool includeGroupNameAndLevel,
        int? count = null, ShopCurrency? currency = null, float? price = null)
    {
        var parameters = new List<AnalyticsParameter> { new(AnalyticsParameterName.Type, purchaseType) };
        AddItem(parameters, itemId, includeGroupNameAndLevel);
        if (count.HasValue) parameters.Add(new AnalyticsParameter(AnalyticsParameterName.Count, count.Value));
        if (currency.HasValue) parameters.Add(new AnalyticsParameter(AnalyticsParameterName.Currency, EnumUtils.GetEnumDescription(currency.Value)));
        if (price.HasValue) parameters.Add(new AnalyticsParameter(AnalyticsParameterName.Cost, (double)price.Value));
        LogGameboardEvent(AnalyticsEventName.ShopBuy, parameters);
    }

    /// <summary>
    /// Appends prefix + "Coins", "Gems", "Zestcoin", "Cash", "Experience", "VipPoints", "Energy" for each
    /// amount above 0, then prefix + "Items" = the item ids joined with ",".
    /// </summary>
    public static void AddUniversalRewardToParameterList(List<AnalyticsParameter> parameters, IUniversalReward? reward, string rewardTypePrefix)
    {
        if (reward == null)
        {
            Logger.Log("AnalyticsUtils.AddUniversalRewardToParameterList: reward is null.", LogLevel.Warning);
            return;
        }
        void AddAmount(string suffix, int amount)
        {
            if (amount > 0) parameters.Add(new AnalyticsParameter(rewardTypePrefix + suffix, amount));
        }
        AddAmount("Coins", reward.Coins);
        AddAmount("Gems", reward.Gems);
        AddAmount("Zestcoin", reward.ZestCoin);
        AddAmount("Cash", reward.Cash);
        AddAmount("Experience", reward.Experience);
        AddAmount("VipPoints", reward.VipPoints);
        AddAmount("Energy", reward.Energy);
        var items = reward.ItemIds;
        if (items is { Count: > 0 }) parameters.Add(new AnalyticsParameter(rewardTypePrefix + "Items", string.Join(",", items)));
    }

    private static void AddItem(List<AnalyticsParameter> parameters, string itemId, bool withGroupAndLevel)
    {
        parameters.Add(new AnalyticsParameter(AnalyticsParameterName.Item, itemId));
        if (!withGroupAndLevel) return;
        parameters.Add(new AnalyticsParameter(AnalyticsParameterName.ItemName, GetItemGroupName(itemId)));
        parameters.Add(new AnalyticsParameter(AnalyticsParameterName.ItemLevel, GetItemGroupLevel(itemId)));
    }

    private static string[] Split(string value)
    {
        value ??= "";
        if (!string.Equals(value, _tmpValue, StringComparison.Ordinal))
        {
            _tmp = value.Split('_');
            _tmpValue = value;
        }
        return _tmp;
    }
}
