using System.Collections;
using Brewnix.Economy;
using Brewnix.Gameboard;
using Brewnix.Orders;
using Brewnix.Shop;
using Brewnix.Startup;
using Brewnix.State;
using Engine.Async;
using Quorvanta.Features.Runtime;
using Quorvanta.GameboardEvent.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.GameboardEvent;

/// <summary>
/// The garden board: the board machinery of the main board over the garden event's record (its board, orders,
/// storage and discoveries, saved with the event), at the track's level. The first visit of each event queues the
/// explanation, the track popup and the event's offer; any change of the running event sends the player to the cafe.
/// </summary>
public class GardenGE_LevelControllerScript : LevelDescriptionControllerScript
{
    public string _defaultExitScene = "CafeScene";

    /// <summary>Shows the event's explanation on the first visit.</summary>
    public GenericInfoPopupButton? _genericInfoPopup;

    private bool _isHandlingEventChange;
    private GardenGE_GameboardEventController? _subscribed;
    private readonly GardenEventCurrencies _eventCurrencies = new();

    private static GardenGE_GameboardEventController? Garden => FeatureControllerBase.GetFeatureController<GardenGE_GameboardEventController>();

    private static EventGameboardStateDto? EventState => Garden?.CurrentEventState;

    public bool IsHandlingEventChange => _isHandlingEventChange;

    public override GameboardStateDto? GameboardState => EventState?.gameboard;

    public override StorageStateDto? StorageState => EventState?.storageState;

    public override OrdersStateDto? OrdersState => EventState?.ordersState;

    /// <summary>The board's level is the track's level in progress, as the player counts it.</summary>
    public override int CurrentLevel => (EventState?.eventRewardTrackState?.currentLevel ?? 0) + 1;

    protected override Action? _OrdersStateSaveFunction => () => Garden?.SavePersistentData();

    protected override Action<OrdersStateDto>? _OrdersStateStorageLocation => orders =>
    {
        if (EventState is { } state) state.ordersState = orders;
    };

    public override void SaveCurrentGameboardState() => Garden?.SavePersistentData();

    /// <summary>The background save's copy: the whole event record, written on the worker under the event's key.</summary>
    public override Action? MakeGameboardStateCopySave()
    {
        var garden = Garden;
        if (garden?.FeatureState is not { } record) return null;
        var copy = record.DeepCopy();
        var key = garden.FeaturePersistentStateKey;
        var copiedAt = Quorvanta.Save.Runtime.StateReference<EventGameboardStateDto>.WriteGenerationOf(key);
        return () =>
        {
            var reference = new Quorvanta.Save.Runtime.StateReference<EventGameboardStateDto>(key, () => copy);
            reference.SkipIfSavedSince(copiedAt);
            reference.Save();
        };
    }

    protected override IEnumerator StartGameboard()
    {
        OrdersLineControllerScript.EventCurrencies = _eventCurrencies;
        _subscribed = Garden;
        _openedEventId = _subscribed?.CurrentEventConfiguration?.UniqueEventId;
        if (_subscribed != null) _subscribed.OnCurrentEventChangedEvent += OnCurrentEventChanged;
        yield return base.StartGameboard();
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.OnCurrentEventChangedEvent -= OnCurrentEventChanged;
        _subscribed = null;
        if (ReferenceEquals(OrdersLineControllerScript.EventCurrencies, _eventCurrencies)) OrdersLineControllerScript.EventCurrencies = null;
        base.OnDestroy();
    }

    protected override void SetupUnlockedItems() =>
        UnlockItemsController.Instance?.SetupUnlockedState(EventState?.unlockedState, SaveManager.Instance?.gameState?.unlockedState);

    protected override void GameboardInitialized()
    {
        PersonalOffersManager.Instance?.UpdateActiveEventOffer();
        GameboardEventPOButtonController.Instance?.CheckVisibility();
        SetupUnlockedItems();
        ShowPopupWithInfo();
    }

    private void ShowPopupWithInfo()
    {
        ShowInfoFirstTime();
        PersonalOffersManager.Instance?.TryShowGardenEventPersonalOffer();
    }

    private void ShowInfoFirstTime()
    {
        if (Garden is null || EventState is not { hasShownInfo: false } state) return;
        state.hasShownInfo = true;
        _genericInfoPopup?.ShowInfo(true);
        if (EventRewardTrackPopup.Instance is { } track) PopupManagerController.Instance?.ShowPopupIfNotEnqueued(track, true);
    }

    protected override void SetupUnblockLayout()
    {
        var layoutId = Garden?.CurrentEventConfiguration?.EventData.GameboardLayoutId ?? "";
        foreach (var layout in _unblockCellsLayouts) layout?.SetupLayout(layoutId);
    }

    // The running event the board was opened with; the same window told again (a re-registration) is no change.
    private string? _openedEventId;

    private void OnCurrentEventChanged(RuntimeGameboardEventConfiguration? configuration)
    {
        if (configuration != null && configuration.UniqueEventId == _openedEventId) return;
        OnCurrentEventChangedAsync().Forget();
    }

    /// <summary>Clears the popup queue and loads the exit scene once, whatever the change; a second change meanwhile is ignored.</summary>
    private async Task OnCurrentEventChangedAsync()
    {
        if (_isHandlingEventChange) return;
        _isHandlingEventChange = true;
        Logger.Log("GardenGE_LevelControllerScript: the running event changed; leaving for " + _defaultExitScene + ".", LogLevel.Info);
        try
        {
            PopupManagerController.Instance?.ClearPopupQueue();
            // A change still running (the fade into this board) would drop the exit: it is waited out first.
            await Frames.WaitWhile(() => SceneManagerHelper.SceneChangeInProgress, DestroyCancellationToken);
            var host = GameControllerScript.Instance ?? throw new InvalidOperationException("There is no GameControllerScript to load " + _defaultExitScene + " on.");
            await host.StartRoutine(SceneManagerHelper.LoadYourAsyncSceneWithFullFadeOut(_defaultExitScene, () => true));
        }
        catch (OperationCanceledException)
        {
            // The board went away with the change that was running: the player has left it already.
        }
        finally
        {
            _isHandlingEventChange = false;
        }
    }
}
