/*
 * Keeps the weekly event's text keys as compile-time constants under one prefix, BRNX/Weekly/, so
 * code names a term instead of repeating its path; a key changed here must change in the
 * localisation file too.
 */
namespace Brewnix.WeeklyEvents;

/// <summary>The localisation terms of the weekly order event (texts in assets/localization/pass.en.json).</summary>
public static class WeeklyEventsTerms
{
    /// <summary>
    /// As a const, the value is copied into the calling code when that is compiled, so other
    /// assemblies need a rebuild after a change.
    /// </summary>
    public const string ButtonCaption = "BRNX/Weekly/ButtonCaption";
    public const string EasyOrder = "BRNX/Weekly/EasyOrder";
    public const string HardOrder = "BRNX/Weekly/HardOrder";
    public const string Play = "BRNX/Weekly/Play";
    public const string Complete = "BRNX/Weekly/Complete";
    public const string Level = "BRNX/Weekly/Level";
    public const string NextReward = "BRNX/Weekly/NextReward";
    public const string WeekComplete = "BRNX/Weekly/WeekComplete";
    public const string Serve = "BRNX/Weekly/Serve";
    public const string LevelReached = "BRNX/Weekly/LevelReached";
    public const string TapToContinue = "BRNX/Weekly/TapToContinue";
    /// <summary>
    /// A key of its own beside Info/Orders, so the two terms are looked up separately.
    /// </summary>
    public const string InfoOrdersShort = "BRNX/Weekly/Info/OrdersShort";
    public const string InfoTitle = "BRNX/Weekly/Info/Title";
    public const string InfoOrders = "BRNX/Weekly/Info/Orders";
    public const string InfoPoints = "BRNX/Weekly/Info/Points";
    public const string InfoWeeks = "BRNX/Weekly/Info/Weeks";
}
