/*
 * Checks how a full disk is reported to the player: through the handler's own listeners when there
 * are some, otherwise through the static popup request, which the constructor records in a list. A
 * report may come from a worker thread, in which case the flag is set at once and the listeners
 * run on the next game step. The last test covers which handler is the live instance.
 */
using Engine.Async;
using Engine.Core;
using Framework.Tests.Support;
using Quorvanta.Save.Runtime;

namespace Framework.Tests.save;

public sealed class DiskFullHandlerTests : HeadlessFrameworkTest
{
    private readonly List<(string Title, string Message)> _popups = new();

    public DiskFullHandlerTests() => DiskFullHandler.ErrorPopupRequested += (title, message) => _popups.Add((title, message));

    private static DiskFullHandler NewHandler(string name = "disk") => new SceneObject(name).AddComponent<DiskFullHandler>();

    [Fact]
    public void Without_listeners_the_player_is_told_once_through_the_error_popup()
    {
        var handler = NewHandler();

        handler.HandleDiskFullError();
        // The repeated report must add nothing: the list below holds a single popup.
        handler.HandleDiskFullError();

        Assert.Equal([("BRNX/Errors/DiskFullTitle", "BRNX/Errors/DiskFullMessage")], _popups);
        Assert.True(DiskFullHandler.HasWarnedUserThisSession);
    }

    [Fact]
    public void Bound_listeners_run_instead_of_the_popup()
    {
        var handler = NewHandler();
        var told = 0;
        handler.OnDiskFull += () => told++;

        handler.HandleDiskFullError();

        Assert.Equal(1, told);
        Assert.Empty(_popups);
    }

    [Fact]
    public void A_report_from_a_worker_thread_sets_the_flag_there_and_is_delivered_on_the_main_thread()
    {
        var handler = NewHandler();
        var deliveredOn = new List<bool>();
        handler.OnDiskFull += () => deliveredOn.Add(MainThread.IsMainThread);

        var worker = new Thread(handler.HandleDiskFullError);
        worker.Start();
        // Joining first proves that the worker's call has returned, so the empty list below means
        // delivery is still waiting for a game step.
        worker.Join();

        Assert.True(DiskFullHandler.HasWarnedUserThisSession);
        Assert.Empty(deliveredOn);
        Game.Step();
        Assert.Equal([true], deliveredOn);
    }

    [Fact]
    public void A_second_handler_destroys_itself_and_a_destroyed_one_is_no_longer_live()
    {
        var first = NewHandler("first");
        var second = NewHandler("second");
        // The duplicate is gone only after this step; the first handler stays the instance.
        Game.Step();

        Assert.Same(first, DiskFullHandler.Instance);
        Assert.False(SceneObject.IsAlive(second.SceneObject));

        SceneObject.Destroy(first.SceneObject);
        Game.Step();
        Assert.Null(DiskFullHandler.Instance);
    }
}
