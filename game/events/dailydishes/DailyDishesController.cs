using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Brewnix.DailyDishes;

/// <summary>
/// Stand-in for the daily dishes until they are built: no scene holds one, so the bottom bar's button stays
/// locked. It carries what the button reads: the unlock level, the free-play and in-progress checks and the events.
/// </summary>
[StandIn("the daily dishes")]
public class DailyDishesController : SingleInstanceBehaviour<DailyDishesController>
{
    public int featureUnlockLevel = 6;

    static DailyDishesController() => StaticState.OnReset(() =>
    {
        DailyDishFreePlayChangedEvent = null;
        DailyDishClaimedEvent = null;
        DailyDishCompletedEvent = null;
        DailyDishesExpiredEvent = null;
    });

    public static event Action? DailyDishFreePlayChangedEvent;
    public static event Action? DailyDishClaimedEvent;
    public static event Action<object?>? DailyDishCompletedEvent;
    public static event Action? DailyDishesExpiredEvent;

    /// <summary>The player has reached the unlock level.</summary>
    public bool IsFeatureUnlocked => (Brewnix.State.SaveManager.Instance?.CurrentLevel ?? 0) >= featureUnlockLevel;

    public bool HasFreePlayForCurrentLevel() => false;

    public bool IsDailyDishLevelInProgress() => false;

    internal static void RaiseFreePlayChanged() => DailyDishFreePlayChangedEvent?.Invoke();

    internal static void RaiseClaimed() => DailyDishClaimedEvent?.Invoke();

    internal static void RaiseCompleted(object? levelConfig) => DailyDishCompletedEvent?.Invoke(levelConfig);

    internal static void RaiseExpired() => DailyDishesExpiredEvent?.Invoke();
}
