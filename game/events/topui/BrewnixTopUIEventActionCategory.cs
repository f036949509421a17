using Quorvanta.TopUIEvents.Runtime;

namespace Brewnix.TopUIEvents;

/// <summary>The game's scored action categories, as the top-bar events' documents name them.</summary>
public static class BrewnixTopUIEventActionCategory
{
    /// <summary>A merge; the value is the level of the item it made.</summary>
    public const string MERGE = "merge";

    /// <summary>A generator's spawn; the value is the level of the spawned item.</summary>
    public const string SPAWN = "spawn";

    /// <summary>Order currency earned; the quantity is the amount.</summary>
    public const string EARN_ZESTCOIN = "earn_zc";

    /// <summary>An order's currency reward; the value is the amount.</summary>
    public const string ORDER_ZESTCOIN = "order_zc";

    /// <summary>An order turned in.</summary>
    public const string ORDER = "order";

    /// <summary>Energy spent; the quantity is the energy.</summary>
    public const string SPEND_ENERGY = "spend_energy";

    public static readonly IReadOnlyList<string> ALL_CATEGORIES = [MERGE, SPAWN, EARN_ZESTCOIN, ORDER_ZESTCOIN, ORDER, SPEND_ENERGY];
}

/// <summary>The game's valid-category asset: the six categories it reports ("TopUIEvents/ValidActionCategories").</summary>
public sealed class BrewnixValidActionCategoriesDataAsset : ValidActionCategoriesDataAsset
{
    public override IReadOnlyList<string> ValidActionCategories => BrewnixTopUIEventActionCategory.ALL_CATEGORIES;
}
