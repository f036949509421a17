using System.Numerics;
using Brewnix.Gameboard;
using Brewnix.State;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Brewnix.Economy;

/// <summary>
/// Stand-in until the balance bar is built: the amounts the board spends and credits (straight into the
/// saved user and VIP state), the counters' screen positions along the top of the screen and the fly
/// items flown to them. It draws no bar.
/// </summary>
public class BalanceControllerScript : SingleSceneInstance<BalanceControllerScript>
{
    public Canvas? screenSpaceUiCanvas;

    private static UserStateDto? User => SaveManager.Instance?.gameState?.userState;

    public Vector2 LevelScreenPosition => Top(0.09f);
    public Vector2 EnergyScreenPosition => Top(0.3f);
    public Vector2 CoinsScreenPosition => Top(0.52f);
    public Vector2 GemsScreenPosition => Top(0.74f);
    public Vector2 ZestcoinScreenPosition => Top(0.52f);
    public Vector2 ZestgoldScreenPosition => Top(0.74f);
    public Vector2 VipScreenPosition => Top(0.92f);

    /// <summary>Spends energy when there is enough; false and nothing taken otherwise.</summary>
    public bool UseEnergy(int energyCount)
    {
        var user = User;
        if (user == null || user.energy < energyCount) return false;
        user.energy -= energyCount;
        return true;
    }

    public void StoreAndUpdateCoins(int coinsCount) => Change(u => u.coins += coinsCount);
    public void StoreAndUpdateEnergy(int energyCount) => Change(u => u.energy += energyCount);
    public void StoreAndUpdateGems(int gemsCount) => Change(u => u.gems += gemsCount);
    public void StoreAndUpdateZestcoin(int zestcoinCount) => Change(u => u.zestcoin += zestcoinCount);
    public void StoreAndUpdateZestgold(int zestgoldCount) => Change(u => u.zestgold += zestgoldCount);
    public void AddLevelProgress(int addExp) => Change(u => u.exp += addExp);

    public void StoreAndUpdateVip(int vipPoints)
    {
        var vip = SaveManager.Instance?.gameState?.vipState;
        if (vip != null) vip.vipPoints += vipPoints;
    }

    /// <summary>A new fly item on the screen-space canvas (or under <paramref name="withParentCanvasTransform"/>), drawn on top.</summary>
    public FlyItemController InstantiateFlyItemScreenSpace(SceneObject? withParentCanvasTransform)
    {
        screenSpaceUiCanvas ??= Ui.Canvas("ScreenSpaceFlyCanvas", sortingOrder: 50);
        var parent = withParentCanvasTransform ?? screenSpaceUiCanvas.SceneObject;
        var fly = UIRect.Create("FlyItem", parent).SceneObject.AddComponent<FlyItemController>();
        fly.SceneObject.SetAsLastSibling();
        return fly;
    }

    private static void Change(Action<UserStateDto> change)
    {
        if (User is { } user) change(user);
    }

    private static Vector2 Top(float x) => new(Screen.Width * x, Screen.Height * 0.955f);
}
