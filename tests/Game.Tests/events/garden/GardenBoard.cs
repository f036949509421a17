using Brewnix.GameboardEvent;
using Brewnix.Gameboard;
using Brewnix.Orders;
using Brewnix.State;
using Brewnix.Scenes;
using Engine.Core;
using Quorvanta.GameboardEvent.Runtime;
using Quorvanta.UI.Runtime;

namespace Game.Tests.Events.Garden;

/// <summary>
/// The garden board scene through its own manifest over <see cref="GardenEvent"/> with "spring" running, stepped until
/// the board is filled. <paramref name="editLayout"/> may change the garden layout first.
/// </summary>
internal sealed class GardenBoard : IDisposable
{
    public GardenBoard(GameboardEventsServerDataCacheDto? cache = null, Action<GameboardLayoutAsset>? editLayout = null,
        Action<GardenEvent>? beforeEntering = null)
    {
        Event = new GardenEvent(cache);
        Event.Game.SetScreen(540, 960);
        Event.StartSpring();
        beforeEntering?.Invoke(Event);
        var layout = GameboardLayoutAsset.Load(GardenEventSceneManifest.LayoutPath);
        editLayout?.Invoke(layout);
        GardenEventSceneManifest.Layout = () => layout;
        SceneManager.LoadScene(GardenEventSceneManifest.SceneName);
        Game.StepUntil(() => GardenEventSceneManifest.LastBuilt?.Board.IsInitialized == true, 120, because: "the garden board fills");
        Game.Step();
    }

    public GardenEvent Event { get; }
    public TestSupport.HeadlessGame Game => Event.Game;
    public BoardBuilder.Built Built => GardenEventSceneManifest.LastBuilt!;
    public GardenGE_LevelControllerScript Board => (GardenGE_LevelControllerScript)Built.Board;
    public PopupManagerController Popups => PopupManagerController.Instance!;

    /// <summary>The names of the popups waiting and showing, in the manager's order.</summary>
    public List<string> Queued() =>
        Popups.PopupShowingQueue.Concat(Popups.PopupQueue).Concat(Popups.PopupOverlapQueue).Select(p => ((SceneBehaviour)p!).GetType().Name).ToList();

    /// <summary>Closes whatever shows until nothing does.</summary>
    public void CloseAll()
    {
        for (var i = 0; i < 12 && (Popups.CurrentlyShownPopup != null || Popups.PopupQueue.Count > 0 || Popups.PopupOverlapQueue.Count > 0); i++)
        {
            Popups.CurrentlyShownPopup?.ClosePopup();
            Game.StepSeconds(0.5);
        }
    }

    /// <summary>Puts new items of the card's order on empty cells and serves it from its card.</summary>
    public void Serve(OrderControllerScript card)
    {
        var order = card.orderConfig!;
        for (var i = 0; i < order.orderItemIds!.Length; i++)
            for (var n = 0; n < order.orderItemsQuantity![i]; n++)
                ItemsFactoryControllerScript.Instance!.AddGameboardItemConfigToHolder(null, new GameboardItemDto(order.orderItemIds[i]), Board.GetEmptyHolders()[0]);
        Game.Step();
        card.OrderClicked();
        Game.StepSeconds(0.2);
    }

    public void Dispose() => Event.Dispose();
}
