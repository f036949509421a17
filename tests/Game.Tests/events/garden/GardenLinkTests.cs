/*
 * Checks the shipped handler for links to the garden: which addresses it accepts, which controller
 * it finds, and what the player sees when the link is followed. Processor loads the handler from
 * the game's assets, while GardenEvent supplies the controller it looks for. The first three tests
 * run without a cloud. The last signs in to an online world and follows the same link twice, first
 * with the garden locked and then with it open.
 */
using Brewnix.GameboardEvent;
using Quorvanta.UI.Runtime;
using Quorvanta.UniversalLinks.Runtime;
using Quorvanta.Utils.Runtime;

namespace Game.Tests.Events.Garden;

public sealed class GardenLinkTests
{
    /// <summary>
    /// Single throws unless exactly one handler of this type is shipped, so a missing or doubled
    /// asset fails here.
    /// </summary>
    private static GameboardEventUniversalLinkProcessor Processor() =>
        UniversalLinkProcessorAssets.LoadAll("UniversalLinkProcessors").OfType<GameboardEventUniversalLinkProcessor>().Single();

    /// <summary>
    /// The path has to end right after the board's name: an extra segment, no name, another name or
    /// another kind of link is turned down.
    /// </summary>
    [Theory]
    [InlineData("https://play.brewnix.example/game/gbevent/garden", true)]
    [InlineData("https://play.brewnix.example/game/gbevent/garden/x", false)]
    [InlineData("https://play.brewnix.example/game/gbevent", false)]
    [InlineData("https://play.brewnix.example/game/gbevent/dishes", false)]
    [InlineData("https://play.brewnix.example/game/rmd?rid=1", false)]
    public void The_shipped_handler_takes_exactly_the_gardens_path(string link, bool accepted)
    {
        // No window is started, so accepting a link does not depend on a running event.
        using var garden = new GardenEvent();

        Assert.Equal(accepted, Processor().CanProcessUniversalLink(TestSupport.LinkPayloads.Parse(link)));
    }

    [Theory]
    [InlineData(true, 10, GameboardEventUniversalLinkProcessor.ProcessingErrorType.None)]
    [InlineData(false, 10, GameboardEventUniversalLinkProcessor.ProcessingErrorType.Unavailable)]
    [InlineData(true, 7, GameboardEventUniversalLinkProcessor.ProcessingErrorType.Locked)]
    public void The_target_is_the_controller_running_an_event_on_the_board(bool running, int level, GameboardEventUniversalLinkProcessor.ProcessingErrorType error)
    {
        using var garden = new GardenEvent(level: level);
        if (running) garden.Change(GardenEventFixtures.Start(GardenEventFixtures.Window()));

        var (controller, found) = Processor().GetTargetGameboardEventControllerWithRunningEvent();

        Assert.Equal(error, found);
        // A locked garden still returns its controller along with the error, as the level 7 row
        // shows. Only without a running event is it not returned.
        Assert.Equal(running, controller == garden.Controller);
    }

    [Fact]
    public void Without_the_cloud_one_sign_in_error_popup_shows_and_the_link_is_handled()
    {
        using var garden = new GardenEvent();
        garden.StartSpring();
        var processor = Processor();

        // True means the link was dealt with, even though it ended in an error popup.
        Assert.True(garden.Game.Result(processor.ProcessUniversalLink(TestSupport.LinkPayloads.Parse("https://play.brewnix.example/game/gbevent/garden"))));

        Assert.Equal(["Firebase is not available."], garden.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message));
        var error = PopupManagerController.Instance!._genericErrorPopup!;
        // The popup may be waiting over another one or already be showing, so both queues are
        // searched.
        Assert.Contains(error, PopupManagerController.Instance.PopupOverlapQueue.Concat(PopupManagerController.Instance.PopupShowingQueue));
        Assert.Equal("Garden unavailable", error._titleText!.Text);
    }

    [Fact]
    public void Signed_in_a_locked_event_names_its_level_and_an_open_one_loads_the_garden_without_an_error()
    {
        using var garden = new GardenEvent(online: true);
        using var world = TestSupport.OnlineWorld.Open(garden.Game);
        world.SignIn();
        // The online controller gets its event from the cloud, so the link must wait until that
        // event runs.
        garden.Game.StepUntilWithWorkers(() => garden.Controller.CurrentEventConfiguration?.EventData.EngineId == "garden_spring", TimeSpan.FromSeconds(20));
        var processor = Processor();
        var link = TestSupport.LinkPayloads.Parse("https://play.brewnix.example/game/gbevent/garden");
        var error = PopupManagerController.Instance!._genericErrorPopup!;

        // The player is at level 10, so 12 locks the garden and 8 below opens it.
        garden.Controller._requiredLevelToUnlock = 12;
        Assert.True(garden.Game.Result(processor.ProcessUniversalLink(link)));
        Assert.Equal(("Garden locked", "The garden opens at level 12."), (error._titleText!.Text, error._descriptionText!.Text));
        Assert.Equal(["Gameboard event controller is locked."], garden.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message));

        garden.Controller._requiredLevelToUnlock = 8;
        // The same popup object serves both attempts. Left in a queue from the locked one, it
        // would fail the last check.
        PopupManagerController.Instance.ClearPopupQueue();
        var handled = processor.ProcessUniversalLink(link);
        // Besides the finished task this waits for the garden's board to be initialized, which
        // proves that the scene was loaded.
        garden.Game.StepUntilWithWorkers(() => handled.IsCompleted && Brewnix.Gameboard.LevelDescriptionControllerScript.Instance is GardenGE_LevelControllerScript { IsInitialized: true });
        Assert.True(garden.Game.Result(handled));
        // This is the error from the locked attempt, so the second one added none.
        Assert.Single(garden.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.DoesNotContain(error, PopupManagerController.Instance.PopupOverlapQueue.Concat(PopupManagerController.Instance.PopupShowingQueue));
    }
}
