using Brewnix.Gameboard;
using Engine.Core;
using Engine.UI;
using Quorvanta.Utils.Runtime;

namespace Brewnix.WeeklyEvents;

/// <summary>
/// The week's two orders as cards in the board's orders line: the easy card and the hard card, each made
/// anew when the weekly popup hands the line a different order, and both removed when a new week starts.
/// One per board scene.
/// </summary>
public sealed class WeeklyEventsLineControllerScript : SingleInstanceBehaviour<WeeklyEventsLineControllerScript>
{
    public SceneObject? lineContent;
    public UIRect? layoutRectTransform;
    public Prefab? orderPrefab;

    private WeeklyEventsOrderInLineController? _order1;
    private WeeklyEventsOrderConfig? _order1Config;
    private WeeklyEventsOrderInLineController? _order2;
    private WeeklyEventsOrderConfig? _order2Config;

    public WeeklyEventsOrderInLineController? Order1 => Alive(_order1);

    public WeeklyEventsOrderInLineController? Order2 => Alive(_order2);

    protected override void OnEnable() => WeeklyEventsPopupController.OnWeeklyEventReset += RemoveOrders;

    protected override void OnDisable() => WeeklyEventsPopupController.OnWeeklyEventReset -= RemoveOrders;

    public void AddOrder1(WeeklyEventsEventConfig theme, WeeklyEventsOrderConfig order, Action? playAction, Action? completeAction) =>
        AddOrder(ref _order1, ref _order1Config, theme, order, playAction, completeAction, first: true);

    public void AddOrder2(WeeklyEventsEventConfig theme, WeeklyEventsOrderConfig order, Action? playAction, Action? completeAction) =>
        AddOrder(ref _order2, ref _order2Config, theme, order, playAction, completeAction, first: false);

    // The same order object keeps its card (also a card shrunk after its completion); another replaces it.
    private void AddOrder(ref WeeklyEventsOrderInLineController? card, ref WeeklyEventsOrderConfig? shown, WeeklyEventsEventConfig theme,
        WeeklyEventsOrderConfig order, Action? playAction, Action? completeAction, bool first)
    {
        if (ReferenceEquals(shown, order)) return;
        shown = order;
        if (card is { IsDestroyed: false }) SceneObject.Destroy(card.SceneObject);
        card = null;
        if (orderPrefab == null || lineContent == null) return;
        card = SceneObject.Instantiate<WeeklyEventsOrderInLineController>(orderPrefab, lineContent);
        Place(card, first);
        card.eventProgressIcon = theme.eventRewardPointSprite;
        card.SetupConfig(theme, order, playAction, completeAction);
        if (layoutRectTransform != null) LayoutRebuilder.MarkLayoutForRebuild(layoutRectTransform);
        WeeklyEventsPopupController.Instance?.FindItemsForOrder(card);
    }

    // The easy card leads, the hard card follows it; both stand before the customers' cards.
    private void Place(WeeklyEventsOrderInLineController card, bool first)
    {
        var children = lineContent!.Children.ToList();
        var customers = children.FindIndex(c => c.GetComponent<Orders.OrderControllerScript>() != null);
        var other = (first ? Order2 : Order1) is { } card2 ? children.IndexOf(card2.SceneObject) : -1;
        var at = other < 0 ? customers : first ? other : other + 1;
        if (at >= 0) card.SceneObject.SetSiblingIndex(at);
    }

    /// <summary>Offers a board item to both cards; nothing while either card is missing.</summary>
    public void TryAddItemToOrders(GameboardItemComponent item)
    {
        if (item == null || item.IsDestroyed || !item.CanBeUsedForOrders() || Order1 is not { } first || Order2 is not { } second) return;
        first.TryAddItemToOrder(item);
        second.TryAddItemToOrder(item);
    }

    public void TryRemoveItemFromOrders(GameboardItemComponent item)
    {
        if (item == null || item.IsDestroyed || !item.CanBeUsedForOrders() || Order1 is not { } first || Order2 is not { } second) return;
        first.TryRemoveItemFromOrder(item);
        second.TryRemoveItemFromOrder(item);
    }

    /// <summary>A new week: both cards go; the next hand-out brings the new week's.</summary>
    private void RemoveOrders()
    {
        foreach (var card in new[] { _order1, _order2 })
            if (card is { IsDestroyed: false }) SceneObject.Destroy(card.SceneObject);
        _order1 = _order2 = null;
        _order1Config = _order2Config = null;
        if (layoutRectTransform != null) LayoutRebuilder.MarkLayoutForRebuild(layoutRectTransform);
    }

    private static WeeklyEventsOrderInLineController? Alive(WeeklyEventsOrderInLineController? card) => card is { IsDestroyed: false } ? card : null;
}
