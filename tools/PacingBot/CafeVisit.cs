using System.Numerics;
using Brewnix.Cafe;
using Brewnix.Configs;
using Engine.Core;
using Engine.Rendering;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Tools.PacingBot;

/// <summary>
/// Renovation as a player does it: when the cheapest next interior item (or zone) is affordable, the bottom bar's
/// cafe button, the item's buy button in the cafe, the popup's collect button, as often as the balance allows, then
/// the bar's kitchen button back to the board.
/// </summary>
internal sealed class CafeVisit
{
    private readonly Hands _hands;
    private readonly PopupCloser _popups;
    private readonly PacingLog _log;

    public CafeVisit(Hands hands, PopupCloser popups, PacingLog log)
    {
        _hands = hands;
        _popups = popups;
        _log = log;
    }

    private static bool InTheCafe() => SceneManager.ActiveScene.Name == CafeControllerScript.SceneName && !SceneManagerHelper.SceneChangeInProgress
        && CafeControllerScript.Instance is { IsStarted: true };

    /// <summary>Whether a renovation is affordable now.</summary>
    public static bool CanRenovate() => Affordable() != null;

    private static CafeUnlockCost? Affordable()
    {
        var cafe = CafeUnlockDataController.Instance;
        if (cafe == null) return null;
        return cafe.GetCurrentLowestCafeUnlockCosts().FirstOrDefault(cafe.CanAffordToUnlock);
    }

    /// <summary>Goes to the cafe, buys what is affordable and comes back; answers whether anything was bought.</summary>
    public bool Renovate()
    {
        if (SceneObject.FindByName("CafeButton") is not { ActiveInHierarchy: true } button || !_hands.Reaches(button)) return false;
        _hands.Tap(button);
        // A popup that comes up at the tap (a level-up after the last order) takes the screen first: the player
        // closes it and goes to the cafe on a later move; only a tap that leads nowhere with nothing over it blocks.
        if (!_hands.WaitUntil(() => InTheCafe() || PopupCloser.Top != null, 20))
        {
            _log.Blocked("the cafe button did not open the cafe", _hands.Now);
            return false;
        }
        if (!InTheCafe())
        {
            if (!_hands.WaitUntil(InTheCafe, 2)) return false;
        }
        _hands.Wait(1);
        var bought = false;
        for (var guard = 0; guard < 12 && Affordable() is { } cost; guard++)
        {
            while (_popups.CloseTop()) { }
            if (!Buy(cost)) break;
            bought = true;
            _log.Renovations++;
        }
        while (_popups.CloseTop()) { }
        GoBack();
        return bought;
    }

    private bool Buy(CafeUnlockCost cost)
    {
        var cafe = CafeControllerScript.Instance!;
        SceneBehaviour? buyButton = cost.unlockType == CafeUnlockType.Zone
            ? cafe.zonesItems.FirstOrDefault(z => z.Id == cost.unlockableId)?.BuyCanvas
            : cafe.GetInteriorController(cost.zoneId, cost.unlockableId)?.BuyCanvas;
        if (buyButton == null)
        {
            _log.Blocked($"the cafe shows no buy button for {cost.unlockableId}", _hands.Now);
            return false;
        }
        var screen = _hands.Game.WorldToScreen(buyButton.Transform.Position);
        if (screen.X < 0 || screen.Y < 0 || screen.X > Screen.Width || screen.Y > Screen.Height)
        {
            _log.Blocked($"the buy button of {cost.unlockableId} is off the screen", _hands.Now);
            return false;
        }
        _hands.TapWorld(buyButton.Transform.Position);
        if (!_hands.WaitUntil(() => PopupCloser.Top is CafeInteriorUpgradePopup or CafeZoneUnlockPopup, 3))
        {
            _log.Blocked($"a tap on the buy button of {cost.unlockableId} opened nothing", _hands.Now);
            return false;
        }
        _hands.Wait(0.4);
        var popup = PopupCloser.Top!;
        var collect = popup.SceneObject.GetComponentsInChildren<Engine.UI.Button>().FirstOrDefault(b => b.SceneObject.Name == "Collect" && b.SceneObject.ActiveInHierarchy);
        if (collect == null || !_hands.Reaches(collect.SceneObject))
        {
            _log.Blocked($"the purchase popup of {cost.unlockableId} has no collect button to tap", _hands.Now);
            _popups.CloseTop();
            return false;
        }
        _hands.Tap(collect.SceneObject);
        // The build runs its effects, then the camera moves on to the next item.
        _hands.WaitUntil(() => PopupCloser.Top == null, 5);
        _hands.Wait(4.5);
        return true;
    }

    private void GoBack()
    {
        var kitchen = SceneObject.FindByName("KitchenButton");
        if (kitchen is { ActiveInHierarchy: true } && _hands.Reaches(kitchen)) _hands.Tap(kitchen);
        else _hands.Game.PressKey(Engine.Input.Key.Escape);
        if (!_hands.WaitUntil(() => SceneManager.ActiveScene.Name == BrewnixGame.MainSceneName && !SceneManagerHelper.SceneChangeInProgress
                && Gameboard.LevelDescriptionControllerScript.Instance is { IsInitialized: true }, 20))
            _log.Blocked("the way back from the cafe did not reach the board", _hands.Now);
        _hands.Wait(1);
    }
}
