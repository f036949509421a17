/*
 * Holds the lookup keys under which the daily dishes' texts are found, not the texts themselves.
 * DailyDishesPopupLook passes them to LabelTextTarget.Localize, which ties a label to its key. A
 * key has to match its entry in the localisation data exactly, so the two must be renamed
 * together.
 */
namespace Brewnix.DailyDishes;

/// <summary>The localisation terms of the daily dishes (assets/localization/dishes.en.json).</summary>
public static class DailyDishesTerms
{
    public const string Title = "BRNX/DailyDishes/Title";
    /// <summary>
    /// EndsIn, like NextFreePlay, is only the caption of a countdown. The time goes into a label of
    /// its own, so the text needs no placeholder for it.
    /// </summary>
    public const string EndsIn = "BRNX/DailyDishes/EndsIn";
    public const string Play = "BRNX/DailyDishes/Play";
    public const string FreePlay = "BRNX/DailyDishes/FreePlay";
    public const string PlayEarly = "BRNX/DailyDishes/PlayEarly";
    public const string NextFreePlay = "BRNX/DailyDishes/NextFreePlay";
    public const string PlayPreviousToUnlock = "BRNX/DailyDishes/PlayPreviousToUnlock";
    public const string Claim = "BRNX/DailyDishes/Claim";
    public const string Served = "BRNX/DailyDishes/Served";
    public const string InfoTitle = "BRNX/DailyDishes/InfoTitle";
    public const string InfoOrder = "BRNX/DailyDishes/InfoOrder";
    public const string InfoFreePlay = "BRNX/DailyDishes/InfoFreePlay";
    public const string InfoTips = "BRNX/DailyDishes/InfoTips";
    public const string InfoWeek = "BRNX/DailyDishes/InfoWeek";
    public const string CountingTips = "BRNX/DailyDishes/CountingTips";
    public const string EndOfLevelTitle = "BRNX/DailyDishes/EndOfLevelTitle";
    public const string EndOfLevelBody = "BRNX/DailyDishes/EndOfLevelBody";
    public const string ExitTitle = "BRNX/DailyDishes/ExitTitle";
    public const string ExitBody = "BRNX/DailyDishes/ExitBody";
    public const string KeepCooking = "BRNX/DailyDishes/KeepCooking";
    public const string Leave = "BRNX/DailyDishes/Leave";
    public const string SceneTitle = "BRNX/DailyDishes/SceneTitle";
}
