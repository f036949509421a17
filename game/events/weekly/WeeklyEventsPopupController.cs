using Brewnix.Gameboard;
using Engine.Core;

namespace Brewnix.WeeklyEvents;

/// <summary>Stand-in until the weekly event is built: never present in a scene, so the board's order hooks do nothing.</summary>
public class WeeklyEventsPopupController : SceneBehaviour
{
    private static WeeklyEventsPopupController? _instance;

    static WeeklyEventsPopupController() => StaticState.OnReset(() => _instance = null);

    public static WeeklyEventsPopupController? Instance => _instance is { IsDestroyed: false } i ? i : null;

    public bool IsFeatureUnlocked => false;

    protected override void Awake() => _instance ??= this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public void SetupPopup()
    {
    }

    public void TryAddItemToOrders(GameboardItemComponent item)
    {
    }

    public void TryRemoveItemFromOrders(GameboardItemComponent item)
    {
    }
}
