using Engine.Core;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.DailyDishes;

/// <summary>The level scene's exit button: asks whether to leave; gone once the order is turned in, when the level can only be left by claiming.</summary>
public class ExitDailyDishLevelButton : SceneBehaviour
{
    public Button? _button;

    private bool _subscribed;

    protected override void Start()
    {
        DailyDishesLevelEvents.OnOrderCompleted += OnOrderCompleted;
        _subscribed = true;
        if (IsOrderTurnedIn) Hide();
    }

    protected override void OnDestroy()
    {
        if (_subscribed) DailyDishesLevelEvents.OnOrderCompleted -= OnOrderCompleted;
        _subscribed = false;
    }

    public void ButtonClick()
    {
        SoundEffectsManager.Instance?.PlayCancelSound(false);
        PopupManagerController.Instance?.ShowPopup(ExitDailyDishLevelPopup.Instance, true);
    }

    private void OnOrderCompleted(Orders.OrderControllerScript completedOrder) => Hide();

    private void Hide() => (_button?.SceneObject ?? SceneObject).SetActive(false);

    private static bool IsOrderTurnedIn =>
        Brewnix.State.SaveManager.Instance?.gameState?.dailyDishesState?.currentDailyDishLevelOrderTurnedIn ?? false;
}
