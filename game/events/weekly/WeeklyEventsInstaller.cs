using Brewnix.Orders;
using Brewnix.Scenes;
using Brewnix.Shell;
using Engine.Core;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Brewnix.WeeklyEvents;

/// <summary>
/// Wires the weekly order event into the main board: its popup and level-up popup on a popup canvas of
/// their own, the week's info page in the shared info popup, and the two line cards in the orders line.
/// </summary>
public static class WeeklyEventsInstaller
{
    /// <summary>Above the tasks' popups, below the shell's (the info popup explains the week over it).</summary>
    public const int PopupCanvasOrder = 420;

    public const string InfoPageId = "weekly";

    public sealed record Installed(WeeklyEventsPopupController Popup, WeeklyEventsCompletedPopup CompletedPopup, WeeklyEventsLineControllerScript? Line);

    public static void Install(GameComposition game)
    {
        ArgumentNullException.ThrowIfNull(game);
        game.Scene(MainSceneManifest.SceneName).Add<WeeklyEventsPopupController>(() => InstallScene(WeeklyEventsConfig.Load()).Popup);
    }

    /// <summary>The popups with <paramref name="config"/>, the info page and, when the scene has an orders line, the line cards.</summary>
    public static Installed InstallScene(WeeklyEventsConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var canvas = Ui.Canvas("WeeklyEventsPopups", PopupCanvasOrder).SceneObject;
        GenericInfoPopupButton? info = null;
        // Found by type: while the scene is being built no component has woken (and claimed its instance) yet.
        if (SceneObject.FindFirstObjectOfType<GenericInfoPopupController>(includeInactive: true) is { } infoPopup)
        {
            infoPopup.AddPage(InfoPageId, WeeklyEventsTerms.InfoTitle,
                new InfoPageRow(WeeklyEventsTerms.InfoOrders, EventLookArt("weekly_pastry")),
                new InfoPageRow(WeeklyEventsTerms.InfoPoints, EventLookArt("weekly_pastry_points")),
                new InfoPageRow(WeeklyEventsTerms.InfoWeeks, EventLookArt("calendar")));
            info = new SceneObject("WeeklyInfoButton", canvas).AddComponent<GenericInfoPopupButton>(b => b._infoPopupConfigurationId = InfoPageId);
        }
        var popup = WeeklyEventsPopupLook.Build(canvas, config, info);
        var completed = WeeklyEventsCardLook.BuildCompletedPopup(canvas);
        WeeklyEventsLineControllerScript? line = null;
        if (SceneObject.FindFirstObjectOfType<OrdersLineControllerScript>(includeInactive: true) is { lineContent: { } content } orders)
        {
            line = new SceneObject("WeeklyEventsLine").AddComponent<WeeklyEventsLineControllerScript>(l =>
            {
                l.lineContent = content;
                l.layoutRectTransform = orders.layoutRectTransform;
                l.orderPrefab = WeeklyEventsCardLook.Card;
            });
        }
        return new Installed(popup, completed, line);
    }

    private static Engine.Rendering.Sprite? EventLookArt(string name) => Events.EventLook.Art(name);
}
