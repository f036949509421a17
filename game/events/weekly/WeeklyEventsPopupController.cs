using Brewnix.Gameboard;
using Engine.Core;
using Engine.Rendering;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.WeeklyEvents;

/// <summary>
/// Stand-in until the weekly event is built: never present in a scene, so the board's order hooks do nothing
/// and the bottom bar's weekly button stays locked. The controller is also the weekly event's popup.
/// </summary>
[StandIn("the weekly order event")]
public class WeeklyEventsPopupController : PopupControllerBase
{
    public int requiredLevelToUnlock = 7;

    static WeeklyEventsPopupController() => StaticState.OnReset(() => OnWeeklyEventReset = null);

    /// <summary>Raised after a new weekly event state was created.</summary>
    public static event Action? OnWeeklyEventReset;

    public static WeeklyEventsPopupController? Instance => SingleInstance<WeeklyEventsPopupController>.Instance;

    public bool IsFeatureUnlocked => false;

    /// <summary>Either weekly order has its items ready on the board.</summary>
    public bool IsAnyOrderReady => false;

    /// <summary>This week's configuration; none without a running event.</summary>
    public WeeklyEventConfig? CurrentConfig => null;

    protected override void Awake() => SingleInstance<WeeklyEventsPopupController>.TryClaim(this);

    protected override void OnDestroy() => SingleInstance<WeeklyEventsPopupController>.Release(this);

    public override bool CanBeShownOverPopup() => true;

    public void SetupPopup()
    {
    }

    public void TryAddItemToOrders(GameboardItemComponent item)
    {
    }

    public void TryRemoveItemFromOrders(GameboardItemComponent item)
    {
    }

    public override void ShowPopup() => PopupManagerController.Instance?.CloseCurrentPopup(this);

    public override void ClosePopup() => PopupManagerController.Instance?.CloseCurrentPopup(this);

    internal static void RaiseWeeklyEventReset() => OnWeeklyEventReset?.Invoke();
}

/// <summary>One week's event configuration, as far as the bottom bar reads it.</summary>
public class WeeklyEventConfig
{
    public Sprite? eventButtonIcon;
}
