using Brewnix.App.TopUIEvents;
using Brewnix.Gameboard;
using Brewnix.Shell;
using Brewnix.State;
using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Brewnix.App;

/// <summary>
/// The start of the live-feature showcases: this machine's clock as trusted time (the loopback time server), a
/// level-8 player with a little of every currency, the game's services and the main board, with a driver that
/// plays the showcase on it.
/// </summary>
internal static class BoardShowcase
{
    public static void Start<TDriver>(string driverName) where TDriver : SceneBehaviour, new() => Start<TDriver>(driverName, null, null);

    /// <summary>The same, with <paramref name="arrange"/> changing the player's game first and <paramref name="configure"/> setting the driver up.</summary>
    public static void Start<TDriver>(string driverName, Action<GameState>? arrange, Action<TDriver>? configure) where TDriver : SceneBehaviour, new()
    {
        LoopbackTimeServer.StartForGame();
        var state = FreshBoardGame.NewState();
        state.userState!.level = 8;
        state.userState.lastRewardedLevel = 8;
        state.userState.coins = 640;
        state.userState.gems = 38;
        state.userState.energy = 86;
        state.userState.zestcoin = 210;
        arrange?.Invoke(state);
        var save = ShowcaseSave.Load(state);
        BrewnixGame.AcceptTermsAndPrivacyPolicy();
        BrewnixGame.RegisterScenes();
        BrewnixGame.CreatePersistentServices();
        save.InitializeFeatureStatesToDefaults();
        var driver = new SceneObject(driverName).AddComponent<TDriver>(d => configure?.Invoke(d));
        SceneObject.DontDestroyOnLoad(driver.SceneObject);
        SceneManager.LoadScene(BrewnixGame.MainSceneName);
    }

    /// <summary>
    /// Takes away the serving popup of orders the showcase's board already fills, so it covers nothing the showcase
    /// shows (its slot is freed at once, the object goes at the end of the frame).
    /// </summary>
    public static void DropServingPopup()
    {
        if (Brewnix.Orders.BrewnixCompleteOrdersPopup.Instance is not { } serving) return;
        SingleInstance<Brewnix.Orders.BrewnixCompleteOrdersPopup>.Release(serving);
        SceneObject.Destroy(serving.SceneObject);
    }

    /// <summary>
    /// Keeps the run's app-launch popups (offers, event notices) from coming up over what the showcase opens: the
    /// pass, which may still wait for its features, then finds nothing to show. Closes the popup showing now.
    /// </summary>
    public static void SkipLaunchPopups()
    {
        if (Quorvanta.UI.Runtime.PopupManagerController.Instance is not { } manager) return;
        manager._orderedPopupsForAppLaunch = [];
        manager.ClearPopupQueue();
    }
}
