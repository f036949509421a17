/*
 * Holds localization keys, not display text: each constant is a path of the form BRNX, then a
 * screen segment, then an entry name. There is no logic or state here; a key has to match its
 * entry in the text table exactly, letter case included. Because the values are const, the
 * compiler copies them into the calling code, so a changed key reaches another assembly only once
 * that assembly is rebuilt.
 */
namespace Brewnix.Shell;

/// <summary>The term keys of the bottom bar, settings, sign-in and VIP screens (texts in "account.en.json").</summary>
public static class AccountTerms
{
    public const string DialogTitle = "BRNX/Account/DialogTitle";
    public const string DialogPrompt = "BRNX/Account/DialogPrompt";
    public const string DialogPlaceholder = "BRNX/Account/DialogPlaceholder";
    public const string DialogSignIn = "BRNX/Account/DialogSignIn";
    public const string DialogCancel = "BRNX/Account/DialogCancel";

    public const string SettingsTitle = "BRNX/Settings/Title";
    public const string SettingsMusic = "BRNX/Settings/Music";
    public const string SettingsSounds = "BRNX/Settings/Sounds";
    public const string SettingsVibration = "BRNX/Settings/Vibration";
    public const string SettingsSupport = "BRNX/Settings/Support";
    public const string SettingsPlayerId = "BRNX/Settings/PlayerId";
    /// <summary>
    /// This key and SignOut sit under the Settings segment although their names lack the Settings
    /// prefix, so a search by name prefix misses them.
    /// </summary>
    public const string SaveLoadProgress = "BRNX/Settings/SaveLoadProgress";
    public const string SignOut = "BRNX/Settings/SignOut";

    /// <summary>
    /// Title also ends the settings and VIP keys; only the middle segment keeps them apart.
    /// </summary>
    public const string SignInTitle = "BRNX/SignIn/Title";
    public const string SignInBody = "BRNX/SignIn/Body";
    public const string SignInGoogle = "BRNX/SignIn/Google";
    public const string SignInFacebook = "BRNX/SignIn/Facebook";
    public const string SignInApple = "BRNX/SignIn/Apple";

    /// <summary>
    /// The Bar prefix stands for the BottomBar segment, so BarDailyDishes gives
    /// BRNX/BottomBar/DailyDishes.
    /// </summary>
    public const string BarCafe = "BRNX/BottomBar/Cafe";
    public const string BarKitchen = "BRNX/BottomBar/Kitchen";
    public const string BarStory = "BRNX/BottomBar/Story";
    public const string BarGarden = "BRNX/BottomBar/Garden";
    public const string BarCollections = "BRNX/BottomBar/Collections";
    public const string BarDailyDishes = "BRNX/BottomBar/DailyDishes";
    public const string BarShop = "BRNX/BottomBar/Shop";
    public const string BarTasks = "BRNX/BottomBar/Tasks";
    public const string BarWeekly = "BRNX/BottomBar/Weekly";
    public const string BarStartsIn = "BRNX/BottomBar/StartsIn";
    public const string BarCafeLockedHint = "BRNX/BottomBar/CafeLockedHint";
    /// <summary>
    /// This key is also the beginning of the StoryLockedHint key, so a plain text replace would
    /// change both.
    /// </summary>
    public const string BarStoryLocked = "BRNX/BottomBar/StoryLocked";
    public const string BarStoryLockedHint = "BRNX/BottomBar/StoryLockedHint";

    public const string VipTitle = "BRNX/VipClub/Title";
    public const string VipTier = "BRNX/VipClub/Tier";
    public const string VipInfoTitle = "BRNX/VipClub/InfoTitle";
    public const string VipInfoPoints = "BRNX/VipClub/InfoPoints";
    public const string VipInfoPerks = "BRNX/VipClub/InfoPerks";
    public const string VipInfoDaily = "BRNX/VipClub/InfoDaily";
    public const string VipNewTier = "BRNX/VipClub/NewTier";
    public const string VipTapToContinue = "BRNX/VipClub/TapToContinue";
    public const string VipDailyPoints = "BRNX/VipClub/DailyPoints";
    /// <summary>
    /// Likewise the beginning of the NewTier key; the two are separate entries.
    /// </summary>
    public const string VipNew = "BRNX/VipClub/New";

    public const string ZestgoldInfoTitle = "BRNX/Zestgold/InfoTitle";
    public const string ZestgoldInfoOrders = "BRNX/Zestgold/InfoOrders";
    public const string ZestgoldInfoRenovate = "BRNX/Zestgold/InfoRenovate";
    public const string ZestgoldInfoLevels = "BRNX/Zestgold/InfoLevels";

    public const string CafeRenovating = "BRNX/Cafe/Renovating";
}
