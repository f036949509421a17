/*
 * Holds the literal strings for analytics events, their parameters and user properties in three
 * static classes, so code can refer to a field instead of retyping the text. The classes have no
 * methods and no changing state: the fields are readonly and set from literals, so no call order
 * matters. Nothing here records which parameters belong to which event. An identifier and its
 * string can differ, so match recorded data against the string, not the field name.
 */
namespace Brewnix.Core;

/// <summary>Every analytics event name the game sends (39).</summary>
public static class AnalyticsEventName
{
    /// <summary>
    /// The fields are readonly, not const, so the value is read at run time: it cannot serve as a
    /// case label or attribute argument, and an assembly compiled against this one sees a changed
    /// string without a rebuild.
    /// </summary>
    public static readonly string TutorialStepComplete = "TutorialStep_Complete";
    public static readonly string OrderComplete = "Order_Complete";
    public static readonly string LevelUp = "Level_Up";
    public static readonly string ItemsQueue = "Items_Queue";
    public static readonly string OpenGift = "Open_Gift";
    public static readonly string Skip = "Skip";
    /// <summary>
    /// Written without an underscore, unlike Shop_Buy or Level_Up. It also begins with the whole of
    /// the Skip name, so a prefix match on Skip catches both events.
    /// </summary>
    public static readonly string SkipAds = "SkipAds";
    public static readonly string ItemUnlocked = "Item_Unlocked";
    public static readonly string CollectCurrency = "Collect_Currency";
    public static readonly string StorageUnlock = "Storage_Unlock";
    public static readonly string StorageAdd = "Storage_Add";
    public static readonly string StorageRemove = "Storage_Remove";
    public static readonly string ShopBuy = "Shop_Buy";
    public static readonly string ShopRefresh = "Shop_Refresh";
    public static readonly string ItemInteraction = "Item_Interaction";
    public static readonly string OutOfCurrencyPopup = "OutOfCurrency_Popup";
    public static readonly string OutOfEnergyPopup = "OutOfEnergy_Popup";
    public static readonly string Bubble = "Bubble";
    public static readonly string CafeUpgrade = "Cafe_Upgrade";
    public static readonly string CafeUnlock = "Cafe_Unlock";
    public static readonly string NonCrash = "Non_Crash";
    public static readonly string TaskCompleted = "Task_Completed";
    public static readonly string RewardTrackRewardClaimed = "Reward_Track_Reward_Claimed";
    public static readonly string WeeklyEventStarted = "Weekly_Event_Started";
    public static readonly string WeeklyEventOrderCompleted = "Weekly_Event_Order_Completed";
    public static readonly string WeeklyEventLevelReached = "Weekly_Event_Level_Reached";
    /// <summary>
    /// In this field and the next four the identifier says Odoz where the string says Pass:
    /// VeradezOdozStarted yields Veradez_Pass_Started, so a search for the identifier does not find
    /// the event text.
    /// </summary>
    public static readonly string VeradezOdozStarted = "Veradez_Pass_Started";
    public static readonly string VeradezOdozLevelReached = "Veradez_Pass_Level_Reached";
    public static readonly string VeradezOdozRewardClaimed = "Veradez_Pass_Reward_Claimed";
    public static readonly string VeradezOdozPurchased = "Veradez_Pass_Purchased";
    /// <summary>
    /// This string is also the prefix of the four before it, so only an exact comparison singles it
    /// out.
    /// </summary>
    public static readonly string VeradezOdoz = "Veradez_Pass";
    public static readonly string DailyDishesEventStarted = "Daily_Dishes_Event_Started";
    /// <summary>
    /// The level events use the singular Dish, the event start uses Dishes; a search for
    /// Daily_Dish_ therefore misses Daily_Dishes_Event_Started.
    /// </summary>
    public static readonly string DailyDishLevelStarted = "Daily_Dish_Level_Started";
    public static readonly string DailyDishLevelCompleted = "Daily_Dish_Level_Completed";
    public static readonly string DailyDishLevelPaidFor = "Daily_Dish_Level_Paid_For";
    /// <summary>
    /// The three VIP strings are upper case where their identifiers have Vip, so a case-sensitive
    /// filter needs VIP_.
    /// </summary>
    public static readonly string VipDailyExperienceClaimed = "VIP_Daily_Experience_Claimed";
    public static readonly string VipDailyFreeGiftClaimed = "VIP_Daily_Free_Gift_Claimed";
    public static readonly string VipExperiencePurchased = "VIP_Experience_Purchased";
    public static readonly string SceneLoad = "SceneLoad";
}

/// <summary>Every analytics event parameter name (39).</summary>
public static class AnalyticsParameterName
{
    public static readonly string StepNumber = "StepNumber";
    public static readonly string Version = "Version";
    public static readonly string Type = "Type";
    public static readonly string Id = "Id";
    public static readonly string Number = "Number";
    public static readonly string Count = "Count";
    public static readonly string Item = "Item";
    /// <summary>
    /// Item, Item1 and Item2 are three distinct keys; a value stored under one is not found under
    /// another.
    /// </summary>
    public static readonly string Item1 = "Item1";
    public static readonly string Item2 = "Item2";
    public static readonly string Streak = "Streak";
    public static readonly string CoinsReward = "CoinsReward";
    /// <summary>
    /// The string has a capital XP, while XpPerLevel keeps Xp in both identifier and string.
    /// </summary>
    public static readonly string XpReward = "XPReward";
    public static readonly string OtherRewards = "OtherRewards";
    public static readonly string XpPerLevel = "XpPerLevel";
    public static readonly string Result = "Result";
    public static readonly string Cost = "Cost";
    public static readonly string Time = "Time";
    public static readonly string Level = "Level";
    public static readonly string SceneLoadTime = "SceneLoadTime";
    public static readonly string ToScene = "ToScene";
    public static readonly string Empty = "Empty";
    public static readonly string Currency = "Currency";
    public static readonly string Value = "Value";
    public static readonly string ItemName = "ItemName";
    public static readonly string ItemLevel = "ItemLevel";
    public static readonly string TaskSetStartDate = "TaskSetStartDate";
    public static readonly string TaskSetType = "TaskSetType";
    public static readonly string CurrentTaskSetProgress = "CurrentTaskSetProgress";
    public static readonly string ProgressRequiredToCompleteTaskSet = "ProgressRequiredToCompleteTaskSet";
    public static readonly string TaskSetCompletionPercentage = "TaskSetCompletionPercentage";
    /// <summary>
    /// Ends in ID, whereas ProductId ends in Id; an ordinal comparison treats those spellings as
    /// different.
    /// </summary>
    public static readonly string TaskActionID = "TaskActionID";
    public static readonly string TimesActionRequired = "TimesActionRequired";
    public static readonly string ExperienceAmount = "ExperienceAmount";
    public static readonly string RewardType = "RewardType";
    public static readonly string RewardAmount = "RewardAmount";
    public static readonly string Gameboard = "Gameboard";
    public static readonly string ProductId = "ProductId";
    public static readonly string ConsecutiveLoginDays = "ConsecutiveLoginDays";
    public static readonly string FromScene = "FromScene";
}

/// <summary>Every analytics user property name (10).</summary>
public static class AnalyticsUserPropertyName
{
    /// <summary>
    /// The string differs from the Level parameter, so the two stay distinguishable by name alone.
    /// </summary>
    public static readonly string PlayerLevel = "PlayerLevel";
    public static readonly string VipLevel = "VipLevel";
    public static readonly string BalanceEnergy = "BalanceEnergy";
    /// <summary>
    /// No name here contains zestgold, the user record's field for the balance with inventory id
    /// "cash".
    /// </summary>
    public static readonly string BalanceCash = "BalanceCash";
    public static readonly string BalanceCoins = "BalanceCoins";
    public static readonly string BalanceGems = "BalanceGems";
    public static readonly string BalanceZestcoin = "BalanceZestcoin";
    public static readonly string BalanceExperience = "BalanceExperience";
    public static readonly string BalanceVipPoints = "BalanceVipPoints";
    public static readonly string FreeSpacesOnGameboard = "FreeSpacesOnGameboard";
}
