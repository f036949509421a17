/*
 * Checks the controller that holds hidden objects in a shared list and switches them on together
 * at the next beat, so their animations run in step, and checks that a second controller gives way
 * to the first.
 */
using Brewnix.Utils;
using Engine.Core;
using TestSupport;

namespace Game.Tests.State.Components;

public class SyncAnimationsControllerTests
{
    private static SceneObject Hidden(string name)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        return obj;
    }

    [Fact]
    public void Objects_queued_between_beats_switch_on_together_and_destroyed_ones_are_skipped()
    {
        using var game = new HeadlessGame();
        var controller = new SceneObject("sync").AddComponent<SyncAnimationsController>();
        game.Step();
        var first = Hidden("first");
        var second = Hidden("second");
        var gone = Hidden("gone");
        // A null entry and a destroyed object sit between live ones, so the loop has to pass over
        // both and still reach the last.
        controller.SyncSpawnAnimations.AddRange(new[] { first, gone, null, second });
        SceneObject.Destroy(gone);

        game.StepSeconds(0.45);
        Assert.False(first.ActiveSelf);

        game.StepSeconds(0.1);
        Assert.True(first.ActiveSelf && second.ActiveSelf);
        Assert.Empty(controller.SyncSpawnAnimations);

        var late = Hidden("late");
        controller.SyncSpawnAnimations.Add(late);
        // The first beat came between 0.45 and 0.55 seconds. An object queued after it waits for
        // the next one, here between 0.2 and 0.3 seconds later.
        game.StepSeconds(0.2);
        Assert.False(late.ActiveSelf);
        game.StepSeconds(0.1);
        Assert.True(late.ActiveSelf);
    }

    [Fact]
    public void A_second_controller_destroys_its_object()
    {
        using var game = new HeadlessGame();
        var first = new SceneObject("sync").AddComponent<SyncAnimationsController>();
        var second = new SceneObject("sync2").AddComponent<SyncAnimationsController>();
        game.Step();

        Assert.Same(first, SyncAnimationsController.Instance);
        // The whole scene object goes, not just the component.
        Assert.True(second.SceneObject.IsDestroyed);
    }
}
