/*
 * Holds the localisation keys shared by the card and popup builders, which bind them to labels or
 * pass them on.
 */
namespace Brewnix.Orders;

/// <summary>The localisation terms of the orders line and the complete-orders popup (assets/localization/orders.en.json).</summary>
public static class OrdersTerms
{
    public const string Title = "BRNX/Orders/Title";
    public const string TapToServe = "BRNX/Orders/TapToServe";
    public const string Serve = "BRNX/Orders/Serve";
    public const string Ready = "BRNX/Orders/Ready";
    public const string Bonus = "BRNX/Orders/Bonus";
    /// <summary>
    /// This key and StreakTitle go to the popup as plain strings instead of being bound to a label.
    /// </summary>
    public const string StreakCount = "BRNX/Orders/StreakCount";
    public const string StreakTitle = "BRNX/Orders/StreakTitle";
    public const string StreakBonus = "BRNX/Orders/StreakBonus";
    public const string DoubleIt = "BRNX/Orders/DoubleIt";
}
