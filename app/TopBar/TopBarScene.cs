using System.Numerics;
using Brewnix.Economy;
using Brewnix.Shell;
using Brewnix.State;
using Brewnix.Vip;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.Inventory.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.App.TopBar;

/// <summary>
/// A small scene that shows the top balance bar over a stand-in board with a demo balance, and a few
/// grants after start so the counters, the experience bar and a level-up animate. Opened with
/// <c>--scene topbar</c>.
/// </summary>
internal static class TopBarScene
{
    public const string Name = "topbar";

    public static void Build()
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera2D>();
        camera.OrthographicSize = 9.6f;
        camera.BackgroundColor = Style.Colors.Cream;

        ShowcaseSave.Load(DemoGame(), tutorialFinished: false);
        InventoryRegistrar.Register(new CurrenciesTransactionProcessor());
        PermanentBuffsController.Instance.LoadState();
        new SceneObject("PopupManager").AddComponent<PopupManagerController>();
        new SceneObject("LevelUpPopup").AddComponent<LevelUpPopupController>();

        var canvas = Ui.Canvas("MainCanvas");
        BoardBackdrop(canvas.SceneObject);
        var bar = TopBarBuilder.Build(canvas.SceneObject);
        bar.SceneObject.AddComponent<TopBarDemo>(d => d.Bar = bar);
    }

    private static GameState DemoGame()
    {
        var user = UserStateDto.Default;
        user.level = 7;
        user.exp = 70;
        user.lastRewardedLevel = 7;
        user.energy = 86;
        user.energyAdd = Clock.LocalNow.AddSeconds(-31);
        user.coins = 1250;
        user.gems = 85;
        user.zestcoin = 340;
        user.zestgold = 120;
        var vip = VipStateDto.Default;
        vip.vipTier = 2;
        vip.vipPoints = 35;
        return new GameState { userState = user, vipState = vip, shopState = ShopStateDto.Default };
    }

    /// <summary>A plain board-coloured area beneath the bar, so the bar is seen where it lives.</summary>
    private static void BoardBackdrop(SceneObject canvas)
    {
        var board = Ui.Panel(canvas, "Board", Vector2.Zero, PanelKind.Card);
        board.Rect.Stretch(40, 300, 40, TopBarBuilder.Height + 60);
        board.Color = Style.Colors.CreamDark;
        for (var row = 0; row < 9; row++)
        for (var column = 0; column < 7; column++)
        {
            var cell = Ui.Panel(board.SceneObject, $"Cell{row}_{column}", new Vector2(126), PanelKind.Inset);
            cell.Rect.Anchor(new Vector2(0, 1), new Vector2(0.5f));
            cell.Rect.AnchoredPosition = new Vector2(40 + 68 + column * 138, -44 - 63 - row * 138);
            cell.Color = (row + column) % 2 == 0 ? Style.Colors.Cream : Style.Colors.White;
        }
    }
}

/// <summary>Grants a few amounts shortly after start, so the bar's animations can be seen.</summary>
internal sealed class TopBarDemo : SceneBehaviour
{
    public BalanceControllerScript? Bar;
    private int _step;

    protected override void Update()
    {
        if (Bar == null) return;
        var t = GameTime.Time;
        if (_step == 0 && t > 0.4f)
        {
            _step++;
            Bar.StoreAndUpdateCoins(250);
            Bar.AddLevelProgress(90);
        }
        else if (_step == 1 && t > 0.7f)
        {
            _step++;
            Bar.StoreAndUpdateGems(15);
            Bar.UseEnergy(4);
        }
    }
}
