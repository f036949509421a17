/*
 * Pins down what HeadlessGame.Dispose does with waits that are still pending. One without an owner
 * makes it throw, named by the kind of wait and the method that began it; one tied to a
 * component's destroy token is cancelled instead. The tests call Dispose themselves, because its
 * outcome is what they assert.
 */
using Engine.Async;
using Engine.Core;
using TestSupport;

namespace Engine.Tests.Async;

/// <summary>The headless host fails a test that leaves a chain waiting on the frame loop, naming the chain.</summary>
public sealed class LeftoverChainTests
{
    private sealed class Owner : SceneBehaviour
    {
        public Task Waiting = Task.CompletedTask;

        protected override void Start() => Waiting = WaitForeverOwned();

        /// <summary>
        /// The destroy token is what gives this wait an owner; without it Dispose would throw as in
        /// the test above.
        /// </summary>
        private async Task WaitForeverOwned() => await Frames.WaitUntil(() => false, DestroyCancellationToken);
    }

    private static async Task WaitForTheDoorbell() => await Frames.WaitUntil(() => false);

    private static async Task PauseABit() => await Frames.Delay(30);

    [Fact]
    public void A_chain_without_an_owner_still_waiting_at_the_end_fails_the_test_by_name()
    {
        var game = new HeadlessGame();
        _ = WaitForTheDoorbell();
        _ = PauseABit();
        game.Step();

        var error = Assert.ThrowsAny<Exception>(game.Dispose);
        Assert.Contains("WaitUntil in Engine.Tests.Async.LeftoverChainTests.WaitForTheDoorbell", error.Message);
        Assert.Contains("Delay(", error.Message);
        Assert.Contains("LeftoverChainTests.PauseABit", error.Message);
    }

    [Fact]
    public void Chains_owned_by_scene_objects_end_with_them_and_finished_chains_leave_nothing()
    {
        var game = new HeadlessGame();
        var owner = new SceneObject("owner").AddComponent<Owner>();
        // Runs out within the 0.2 s stepped below, so Dispose has nothing to report for it.
        var done = Frames.Delay(0.1);
        game.StepSeconds(0.2);
        Assert.True(done.IsCompleted);
        Assert.False(owner.Waiting.IsCompleted);

        game.Dispose();
        Assert.True(owner.Waiting.IsCanceled);
    }
}
