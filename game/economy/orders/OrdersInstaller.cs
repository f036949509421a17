using Brewnix.Configs;
using Brewnix.Economy;
using Brewnix.Gameboard;
using Engine.Core;

namespace Brewnix.Orders;

/// <summary>
/// Adds the orders, rewards and unlocked-items services to a board scene: the order and item-value rows,
/// the unlocked-items registry, the orders line
/// (with its settings) under the scene's screen canvas and the complete-orders popup on its own canvas.
/// </summary>
public static class OrdersInstaller
{
    /// <summary>
    /// Installs onto <paramref name="services"/> (the scene's service object, which already holds the
    /// catalogue) and <paramref name="screenCanvas"/>; returns the line.
    /// </summary>
    public static OrdersLineControllerScript Install(SceneObject services, SceneObject screenCanvas, string settingsPath = OrdersLineSettings.MainAssetPath)
    {
        var orders = services.AddComponent<OrdersCache>();
        var values = services.AddComponent<ItemValuesCache>();
        services.AddComponent<UnlockItemsController>();

        var parts = OrdersLineBuilder.Build(screenCanvas);
        var settings = OrdersLineSettings.Load(settingsPath);
        var line = parts.Root.SceneObject.AddComponent<OrdersLineControllerScript>(l =>
        {
            l.lineContent = parts.Content.SceneObject;
            l.layoutRectTransform = parts.Content;
            l.scrollRect = parts.Scroll;
            l.orderTemplate = OrderCardPrefab.Card;
            l._unlockOrderCategoryTemplate = OrderCardPrefab.Preview;
            l._ordersCache = orders;
            l._itemValuesCache = values;
            settings.ApplyTo(l, orders.AirtableAssets);
        });
        CompleteOrdersPopupBuilder.Build();
        return line;
    }
}
