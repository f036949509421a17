/*
 * Checks how QuorvantaSceneBehaviour spaces out its asynchronous InternalUpdate calls, on a clock
 * that moves only when a test steps the game. Probe stands in as the concrete behaviour: it
 * records the frame and unscaled time of each run, and its Work delegate decides how long the
 * run's task stays open. The tests create probes, step time, then compare the records. The start
 * offsets come from a counter shared by the instances, so the order in which probes are created
 * decides their expected times.
 */
using Engine.Core;
using Framework.Tests.Support;
using Quorvanta.Utils.Runtime;

namespace Framework.Tests.utils;

public sealed class QuorvantaSceneBehaviourTests : HeadlessFrameworkTest
{
    private sealed class Probe : QuorvantaSceneBehaviour
    {
        public readonly List<(int Frame, float Time)> Runs = new();
        public Func<Task>? Work;

        protected override Task InternalUpdate()
        {
            Runs.Add((GameTime.FrameCount, GameTime.UnscaledTime));
            // Without Work the task is already complete, so only the interval holds back the next
            // run.
            return Work?.Invoke() ?? Task.CompletedTask;
        }
    }

    private static Probe NewProbe(float interval = 1f, Func<Task>? work = null) =>
        new SceneObject("probe").AddComponent<Probe>(p =>
        {
            p._updateIntervalSeconds = interval;
            p.Work = work;
        });

    [Fact]
    public void First_due_times_are_staggered_and_the_first_instance_runs_at_once()
    {
        // ToList creates the probes here, once and in index order; a lazy query would create new
        // ones, with new draws, on each enumeration.
        var probes = Enumerable.Range(0, 3).Select(_ => NewProbe()).ToList();

        Game.StepSeconds(1.2, 0.01);

        // The first instance draws 0 and then 0.02 (so 1.02 after its first run); the next ones draw 0.04 and 0.06.
        Assert.Equal(1, probes[0].Runs[0].Frame);
        Assert.InRange(probes[0].Runs[1].Time, 1.02f, 1.03f);
        Assert.InRange(probes[1].Runs[0].Time, 0.04f, 0.05f);
        Assert.InRange(probes[2].Runs[0].Time, 0.06f, 0.07f);
        Assert.InRange(probes[1].Runs[1].Time, 1.04f, 1.05f);
        Assert.InRange(probes[2].Runs[1].Time, 1.06f, 1.07f);
    }

    [Fact]
    public void Draws_repeat_every_thirty_instances()
    {
        var probes = Enumerable.Range(0, 32).Select(_ => NewProbe()).ToList();

        Game.StepSeconds(0.7, 0.01);

        // Instance 0 takes counter values 0 and 1; instance 29 takes 30 (0 again) and 31 (0.02).
        Assert.InRange(probes[28].Runs[0].Time, 0.58f, 0.59f);
        Assert.Equal(1, probes[29].Runs[0].Frame);
        // Instance 30 takes counter value 32, which wraps to 2, and 2 × 0.02 gives 0.04.
        Assert.InRange(probes[30].Runs[0].Time, 0.04f, 0.05f);
    }

    [Fact]
    public void An_instance_created_late_catches_up_once_per_frame_then_runs_once_per_second()
    {
        Game.StepSeconds(10);
        var probe = NewProbe();

        Game.StepSeconds(6);

        // Due times step on from 0 by one interval per run, so every frame runs until they pass 10 s.
        var first = probe.Runs[0].Frame;
        // Run i belongs to the catch-up only while its frame is first + i; the first skipped frame
        // ends the count.
        var catchUp = probe.Runs.TakeWhile((run, i) => run.Frame == first + i).Count();
        Assert.InRange(catchUp, 10, 11);
        var later = probe.Runs.Skip(catchUp).ToList();
        Assert.InRange(later.Count, 5, 6);
        Assert.All(later.Zip(later.Skip(1)), pair => Assert.InRange(pair.Second.Time - pair.First.Time, 0.98f, 1.02f));
    }

    [Fact]
    public void A_long_run_is_never_overlapped_and_the_missed_time_is_made_up_next_frame()
    {
        var finish = new TaskCompletionSource();
        var runs = 0;
        // Only the first run returns the open task; later runs complete at once.
        var probe = NewProbe(work: () => ++runs == 1 ? finish.Task : Task.CompletedTask);

        Game.StepSeconds(3);
        Assert.Single(probe.Runs);

        finish.SetResult();
        Game.Step();
        // The due time stayed near 1 s while the first run was open, so at 3 s two consecutive
        // frames each find a run overdue.
        Assert.Equal(2, probe.Runs.Count);
        Game.Step();
        Assert.Equal(3, probe.Runs.Count);
    }

    [Fact]
    public void An_interval_of_zero_runs_every_frame_once_the_previous_run_has_completed()
    {
        var probe = NewProbe(interval: 0);

        Game.StepFrames(20);

        Assert.Equal(Enumerable.Range(probe.Runs[0].Frame, probe.Runs.Count), probe.Runs.Select(r => r.Frame));
        Assert.InRange(probe.Runs.Count, 18, 20);
    }
}
