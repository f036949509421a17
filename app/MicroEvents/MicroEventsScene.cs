using Brewnix.Gameboard;
using Brewnix.MicroEvents;
using Brewnix.Orders;
using Brewnix.App.TopUIEvents;
using Brewnix.State;
using Engine.Async;
using Engine.Core;
using Quorvanta.Features.Runtime;
using Quorvanta.Firebase.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.MicroEvents.Runtime;

namespace Brewnix.App.MicroEvents;

/// <summary>
/// Showcase scenes of the micro events on the main board, online on the local cloud with the shipped
/// schedule and the device clock as network time. "microevents": a player at level 5 is granted the energy
/// selector, whose popup shows the tier bars on its last tier. "microevents-rush": the same, then the
/// popup is closed and a Zestcoin rush is granted, whose popup shows the factor. "microevents-hud": the rush
/// popup closed too, so the board shows both buttons counting down and the generators wear the selected
/// tier's energy badge.
/// </summary>
internal static class MicroEventsScene
{
    public const string Name = "microevents";
    public const string RushName = "microevents-rush";
    public const string HudName = "microevents-hud";

    public static void Register(string name)
    {
        LoopbackTimeServer.StartForGame();
        SceneManager.Register(name, _ =>
        {
            var state = FreshBoardGame.NewState();
            var user = state.userState!;
            user.level = 5;
            user.lastRewardedLevel = 5;
            user.energy = 92;
            user.coins = 640;
            user.gems = 40;
            user.zestcoin = 185;
            ShowcaseSave.Load(state);
            BrewnixGame.Composition.ManifestFor(BrewnixGame.MainSceneName).Build();
            new SceneObject("MicroEventsDemo").AddComponent<MicroEventsDemo>(d =>
            {
                d.AddRush = name is RushName or HudName;
                d.CloseRush = name == HudName;
            });
        });
        SceneManager.LoadScene(name);
    }
}

/// <summary>
/// Goes online and hands the features their records, then grants the energy selector once the micro events
/// run (today's scheduled selector, queued meanwhile, then finds it held). The other variants close its
/// popup once it has activated the event and are granted a Zestcoin rush.
/// </summary>
internal sealed class MicroEventsDemo : SceneBehaviour
{
    public bool AddRush;
    public bool CloseRush;

    private bool _online;
    private bool _recordsGiven;
    private Task? _energy;
    private Task? _rush;

    // The orders have their own showcase: here the orders ready on the opening board wait on their cards.
    // The scene's services are awake by now and its first frame has not run.
    protected override void Awake()
    {
        BoardShowcase.DropServingPopup();
    }

    protected override void Update()
    {
        if (!_online)
        {
            _online = true;
            Online().Forget();
        }
        if (!_recordsGiven && EnergySelectorMicroEventController.Instance != null && SaveManager.Instance is { } save)
        {
            _recordsGiven = true;
            save.InitializeFeatureStatesToDefaults();
        }
        if (LevelDescriptionControllerScript.Instance is not { IsInitialized: true }) return;
        if (!FeatureControllerBase.TryGetFeatureController<MicroEventsController>(out var micro) || !micro!.IsFeatureAvailable) return;
        if (EnergySelectorMicroEventController.Instance is not { IsFeatureAvailable: true } selector) return;
        _energy ??= InventoryRegistrar.Transact([new InventoryTransaction("me_energy_selector", 30)]);
        if (!AddRush || EnergySelectorMicroEventPopup.Instance is not { } popup) return;
        if (_rush == null)
        {
            if (!selector.IsMicroEventActive || popup.OnMicroEventStartedCallback != null || popup._content is not { ActiveSelf: true }) return;
            popup.ClosePopup();
            _rush = InventoryRegistrar.Transact([new InventoryTransaction("me_zestcoin_x1_5", 20)]);
        }
        else if (CloseRush && _rush.IsCompleted && ZestcoinMultiplierMicroEventPopup.Instance is { } rush && rush._content is { ActiveSelf: true })
        {
            rush.ClosePopup();
        }
    }

    private static async Task Online()
    {
        await FirebaseResolver.CheckAndFixFirebaseDependencies();
        await FirebaseResolver.TryResolveToSignedInUserAsync();
    }
}
