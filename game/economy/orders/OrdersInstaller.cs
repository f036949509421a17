using Brewnix.Configs;
using Brewnix.Economy;
using Brewnix.Scenes;
using Engine.Core;

namespace Brewnix.Orders;

/// <summary>
/// The orders' services: the unlocked-items registry in every board scene; on the main board the orders
/// line (with its order and item-value rows and its settings) on the board's screen canvas, below the top
/// bar, and the complete-orders popup on a canvas of its own.
/// </summary>
public static class OrdersInstaller
{
    public static void Install(GameComposition game)
    {
        game.BoardScenes.Add<UnlockItemsController>(GameComposition.OnOwnObject<UnlockItemsController>());
        game.Scene(MainSceneManifest.SceneName)
            .Add<OrdersLineControllerScript>(() => BuildLine(SceneObject.FindByName(MainSceneManifest.ScreenCanvasName)
                ?? throw new InvalidOperationException("OrdersInstaller: the main board has no screen canvas.")))
            .Add<BrewnixCompleteOrdersPopup>(() => CompleteOrdersPopupBuilder.Build());
    }

    /// <summary>
    /// The orders line under <paramref name="screenCanvas"/>, its rows on an object of their own, its settings from
    /// <paramref name="settingsPath"/>; an event board names its own order and item-value rows.
    /// </summary>
    public static OrdersLineControllerScript BuildLine(SceneObject screenCanvas, string settingsPath = OrdersLineSettings.MainAssetPath,
        string? ordersRowsPath = null, string? itemValuesRowsPath = null) =>
        BuildLine<OrdersLineControllerScript>(screenCanvas, settingsPath, ordersRowsPath, itemValuesRowsPath);

    /// <summary>The same, with a line of type <typeparamref name="TLine"/> (a board's own kind of line).</summary>
    public static TLine BuildLine<TLine>(SceneObject screenCanvas, string settingsPath, string? ordersRowsPath = null,
        string? itemValuesRowsPath = null) where TLine : OrdersLineControllerScript, new()
    {
        var data = new SceneObject("OrdersData");
        var orders = data.AddComponent<OrdersCache>(c => c._rowsPath = ordersRowsPath);
        var values = data.AddComponent<ItemValuesCache>(c => c._rowsPath = itemValuesRowsPath);
        var parts = OrdersLineBuilder.Build(screenCanvas);
        var settings = OrdersLineSettings.Load(settingsPath);
        return parts.Root.SceneObject.AddComponent<TLine>(l =>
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
    }
}
