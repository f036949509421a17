using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.DailyDishes;

/// <summary>Stand-in for the daily-dishes popup until the daily dishes are built: no scene holds one.</summary>
[StandIn("the daily-dishes popup")]
public class DailyDishesPopup : PopupControllerBase
{
    public static DailyDishesPopup? Instance => SingleInstance<DailyDishesPopup>.Instance;

    protected override void Awake() => SingleInstance<DailyDishesPopup>.TryClaim(this);

    protected override void OnDestroy() => SingleInstance<DailyDishesPopup>.Release(this);

    public override bool CanBeShownOverPopup() => true;

    public override void ShowPopup() => PopupManagerController.Instance?.CloseCurrentPopup(this);

    public override void ClosePopup() => PopupManagerController.Instance?.CloseCurrentPopup(this);
}
