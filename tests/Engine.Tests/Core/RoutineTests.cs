/*
 * Checks routines, iterator bodies that a scene component runs through StartRoutine: what a
 * yielded value waits for and how Completion ends. Reaching the end gives success, an exception
 * gives a fault, and the loss of the owner gives cancellation. The bodies write to captured
 * variables, which the tests compare after stepping frames by hand.
 */
using System.Collections;
using Engine.Core;
using TestSupport;

namespace Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Owner : SceneBehaviour { }

    [Fact]
    public void Routine_steps_per_frame_and_waits_seconds()
    {
        using var game = new HeadlessGame();
        var owner = new SceneObject("o").AddComponent<Owner>();
        var log = new List<int>();
        IEnumerator Body()
        {
            log.Add(GameTime.FrameCount);
            yield return null;
            log.Add(GameTime.FrameCount);
            yield return new WaitForSeconds(0.5f);
            log.Add(GameTime.FrameCount);
        }
        var routine = owner.StartRoutine(Body());
        game.StepFrames(40, 0.05);
        Assert.True(routine.IsDone);
        // The body starts inside StartRoutine, in frame 0, and null waits for frame 1. Then 0.5 s
        // at 0.05 s a frame takes ten frames, which gives 11.
        Assert.Equal(new[] { 0, 1, 11 }, log);
        Assert.True(routine.Completion.IsCompletedSuccessfully);
    }

    [Fact]
    public void Routine_ends_with_its_owner()
    {
        using var game = new HeadlessGame();
        var obj = new SceneObject("o");
        var owner = obj.AddComponent<Owner>();
        var steps = 0;
        IEnumerator Forever()
        {
            while (true) { steps++; yield return null; }
        }
        var routine = owner.StartRoutine(Forever());
        game.StepFrames(3);
        SceneObject.Destroy(obj);
        game.Step();
        // Taken after the step that carries out the destruction, so it doesn't matter whether the
        // body still ran in that frame.
        var seen = steps;
        game.StepFrames(3);
        Assert.Equal(seen, steps);
        Assert.True(routine.Completion.IsCanceled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_routine_that_deactivates_or_destroys_its_own_object_ends_cleanly(bool destroy)
    {
        using var game = new HeadlessGame();
        var obj = new SceneObject("o");
        var owner = obj.AddComponent<Owner>();
        var after = false;
        IEnumerator HideSelf()
        {
            // Moves the rest into a frame step, so the object goes away while the routine is being
            // advanced.
            yield return null;
            if (destroy) SceneObject.DestroyImmediate(obj);
            else obj.SetActive(false);
            after = true;
        }
        var routine = owner.StartRoutine(HideSelf());

        game.StepFrames(2);

        Assert.True(after);
        Assert.True(routine.IsDone);
        // The body reached its end, but its owner had gone before that, so it counts as cancelled
        // and not as completed.
        Assert.True(routine.Completion.IsCanceled);
        Assert.DoesNotContain(game.ConsoleLines, l => l.Level == ConsoleLevel.Error);
    }

    [Fact]
    public void Nested_routine_and_task_are_awaited()
    {
        using var game = new HeadlessGame();
        var owner = new SceneObject("o").AddComponent<Owner>();
        var tcs = new TaskCompletionSource();
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner-done"); }
        IEnumerator Outer()
        {
            yield return Inner();
            yield return tcs.Task;
            log.Add("after-task");
        }
        owner.StartRoutine(Outer());
        // Inner logs at the start and again a frame later; after that Outer waits on the task, and
        // further frames add nothing.
        game.StepFrames(3);
        Assert.Equal(new[] { "inner", "inner-done" }, log);
        tcs.SetResult();
        game.Step();
        Assert.Equal("after-task", log[^1]);
    }

    [Fact]
    public void Stopping_or_failing_runs_the_finally_blocks_of_every_running_body_innermost_first()
    {
        using var game = new HeadlessGame();
        var log = new List<string>();
        IEnumerator Inner(bool fail)
        {
            try
            {
                yield return null;
                if (fail) throw new InvalidOperationException("step failed");
                // Long enough to keep the routine that doesn't fail pending until its owner is
                // destroyed.
                yield return new WaitForSeconds(10f);
            }
            finally { log.Add("inner"); }
        }
        IEnumerator Outer(bool fail)
        {
            try { yield return Inner(fail); }
            finally { log.Add("outer"); }
        }
        var obj = new SceneObject("o");
        var owner = obj.AddComponent<Owner>();
        var stopped = owner.StartRoutine(Outer(fail: false));
        var failing = owner.StartRoutine(Outer(fail: true));

        // The failing routine throws in this step, while the other one moves on to its long wait.
        game.Step();
        Assert.True(failing.Completion.IsFaulted);
        Assert.Equal(["inner", "outer"], log);

        SceneObject.Destroy(obj);
        game.Step();
        Assert.True(stopped.Completion.IsCanceled);
        // An iterator left at a yield runs its finally blocks only when it is disposed. The second
        // pair comes from that, with the inner body disposed before the outer one.
        Assert.Equal(["inner", "outer", "inner", "outer"], log);
    }
}
