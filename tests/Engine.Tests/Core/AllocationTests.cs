/*
 * Guards the frame loop against garbage: with a thousand idle components in the scene, a hundred
 * frames must allocate no bytes on the thread that steps them.
 */
using Engine.Core;
using TestSupport;

namespace Engine.Tests.Core;

public class AllocationTests
{
    private sealed class Idle : SceneBehaviour
    {
        public int Frames;
        protected override void Update() => Frames++;
    }

    [Fact]
    public void Steady_headless_frame_allocates_nothing()
    {
        using var game = new HeadlessGame();
        var root = new SceneObject("root");
        for (var i = 0; i < 1000; i++) new SceneObject("idle", root).AddComponent<Idle>();
        // Lets Start calls and other first-use allocations happen before the measurement.
        game.Host.StepFrames(10);

        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.StepFrames(100);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
