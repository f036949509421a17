using OrderRow = ReriDiraDovo.Runtime.Brewnix.Orders;

namespace Brewnix.Configs;

/// <summary>
/// The special order categories of an orders line. A category opened when a generator is first unblocked
/// is named "line." followed by the generator's two-letter line id; its orders are handed out one by one,
/// in list order, each once.
/// </summary>
public class OrderCategoriesConfig
{
    public const string _LINE_ID_PREFIX = "line.";

    public OrderCategoryConfig[] _orderCategories = Array.Empty<OrderCategoryConfig>();

    public OrderCategoriesConfig()
    {
    }

    public OrderCategoriesConfig(params OrderCategoryConfig[] categories) => _orderCategories = categories;

    public IReadOnlyList<OrderCategoryConfig> OrderCategories => _orderCategories ??= Array.Empty<OrderCategoryConfig>();

    public static string GetOrderCategoryIdForLineId(string lineId) => _LINE_ID_PREFIX + lineId;

    /// <summary>The line id of a line category; none for any other id.</summary>
    public static string? GetLineIdForOrderCategoryId(string? categoryId) =>
        categoryId != null && categoryId.StartsWith(_LINE_ID_PREFIX, StringComparison.Ordinal) ? categoryId[_LINE_ID_PREFIX.Length..] : null;

    /// <summary>The first category with the id; none (with an info line) when there is none.</summary>
    public OrderCategoryConfig? GetOrderCategory(string? categoryId)
    {
        foreach (var category in OrderCategories)
            if (category != null && string.Equals(category.CategoryId, categoryId, StringComparison.Ordinal)) return category;
        Logger.Log("OrderCategoriesConfig.GetOrderCategory: Order category with ID " + categoryId + " not found.", LogLevel.Info);
        return null;
    }
}

/// <summary>One special category: its id and its orders in the order they are handed out.</summary>
public class OrderCategoryConfig
{
    public string _categoryId = "";
    public OrderRow[] _orders = Array.Empty<OrderRow>();

    public OrderCategoryConfig()
    {
    }

    public OrderCategoryConfig(string categoryId, OrderRow[] orders)
    {
        _categoryId = categoryId;
        _orders = orders;
    }

    public string CategoryId => _categoryId;

    public IReadOnlyList<OrderRow> Orders => _orders ??= Array.Empty<OrderRow>();
}
