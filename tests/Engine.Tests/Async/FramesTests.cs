/*
 * Checks in which frame and on which thread awaiting code resumes. The tests make a HeadlessGame,
 * start an async method that runs at once up to its first await, then step frames by hand and look
 * at the task and at what was recorded after the await. Frames advance only when a test steps
 * them, so exact frame numbers can be asserted.
 */
using Engine.Async;
using Engine.Core;
using TestSupport;

namespace Engine.Tests.Async;

public class FramesTests
{
    [Fact]
    public void WaitUntil_resolves_on_the_first_frame_its_condition_holds()
    {
        using var game = new HeadlessGame();
        var flag = false;
        var resumedAtFrame = -1;
        async Task Waiter()
        {
            await Frames.WaitUntil(() => flag);
            resumedAtFrame = GameTime.FrameCount;
        }
        // Runs up to the await before returning, so the wait is already registered when the first
        // frame is stepped.
        var task = Waiter();

        game.StepFrames(3);
        Assert.False(task.IsCompleted);
        flag = true;
        game.Step();

        Assert.True(task.IsCompleted);
        // A new game counts from 0: three steps see the flag down and the fourth sees it set, so
        // the wait resumes in frame 4.
        Assert.Equal(4, resumedAtFrame);
        Assert.True(Frames.WaitUntil(() => true).IsCompleted, "a condition that already holds completes at once");
    }

    [Fact]
    public void WhenAll_of_tweens_resumes_in_the_same_frame_every_run()
    {
        // Task.WhenAll over tween tasks hops through a pool thread, so the frame it resumed in depended on the
        // machine's load; Frames.WhenAll stays on the main loop.
        var frames = new HashSet<int>();
        // A resume frame that depends on load would differ only now and then, hence the repeats.
        // Each run has its own game, so the counts start over and can be compared.
        for (var run = 0; run < 20; run++)
        {
            using var game = new HeadlessGame();
            var value = 0f;
            // ToList creates both tweens here, before the wait starts; a lazy Select would create
            // them only when it is enumerated.
            var tweens = new[] { 0.1f, 0.25f }.Select(d => Engine.Tweening.Tween.To(() => value, v => value = v, 1f, d).AsTask(cancelOnKill: false)).ToList();
            var resumedAt = -1;
            async Task Waiter()
            {
                await Frames.WhenAll(tweens);
                resumedAt = GameTime.FrameCount;
            }
            var task = Waiter();
            game.StepFrames(40);
            Assert.True(task.IsCompleted);
            frames.Add(resumedAt);
        }
        // The set keeps one entry per distinct frame, so a single entry means that all twenty runs
        // agreed. Which frame it was does not matter.
        Assert.Single(frames);
    }

    /// <summary>
    /// At scale 0 only the unscaled delay runs out. At scale 1, 1.01 s passes the 1.0 s limit, and
    /// at scale 2 about 2.02 scaled seconds have gone by.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, false)]
    [InlineData(true, 0f, true)]
    [InlineData(false, 1f, true)]
    [InlineData(false, 2f, true)]
    public void Delay_follows_scaled_or_unscaled_time(bool unscaled, float timeScale, bool expectDone)
    {
        using var game = new HeadlessGame();
        GameTime.TimeScale = timeScale;
        using var end = new CancellationTokenSource();
        var task = Frames.Delay(1.0, unscaled, end.Token);
        game.StepSeconds(1.01);
        Assert.Equal(expectDone, task.IsCompleted);
        // Ends the delay that is still pending in the scaled row with scale 0; it has no owner,
        // and the host fails a test that leaves such a wait behind.
        end.Cancel();
    }

    [Fact]
    public void Cancelled_wait_ends_with_cancellation_on_the_main_loop()
    {
        using var game = new HeadlessGame();
        using var cts = new CancellationTokenSource();
        var task = Frames.WaitUntil(() => false, cts.Token);
        cts.Cancel();
        game.Step();
        Assert.True(task.IsCanceled);
    }

    [Fact]
    public void NextFrame_continuation_runs_on_the_main_thread_in_the_next_frame()
    {
        using var game = new HeadlessGame();
        var thread = -1;
        var frame = -1;
        async Task Body()
        {
            await Frames.NextFrame();
            thread = Environment.CurrentManagedThreadId;
            frame = GameTime.FrameCount;
        }
        var start = GameTime.FrameCount;
        var task = Body();
        game.Step();
        Assert.True(task.IsCompleted);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.Equal(start + 1, frame);
    }

    [Fact]
    public void AsyncLazy_shares_one_run()
    {
        using var game = new HeadlessGame();
        var runs = 0;
        var lazy = new AsyncLazy<int>(async () =>
        {
            runs++;
            await Frames.NextFrame();
            return 42;
        });
        var a = lazy.Task;
        // The first run is still waiting for its frame here, so a factory started on each read
        // would bring runs to 2.
        var b = lazy.Task;
        Assert.Equal(42, game.Run(a));
        Assert.Equal(42, game.Run(b));
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Worker_hop_comes_back_to_the_main_thread()
    {
        using var game = new HeadlessGame();
        var main = Environment.CurrentManagedThreadId;
        int worker = -1, back = -1;
        async Task Body()
        {
            await Threads.ToWorker();
            worker = Environment.CurrentManagedThreadId;
            await Threads.ToMainThread();
            back = Environment.CurrentManagedThreadId;
        }
        var task = Body();
        // The pool thread asks for the way back at a moment the test can't predict, so a fixed
        // number of frames would not do.
        game.StepUntilWithWorkers(() => task.IsCompleted);
        Assert.NotEqual(main, worker);
        Assert.Equal(main, back);
    }

    [Fact]
    public void Failure_of_a_forgotten_task_is_logged()
    {
        using var game = new HeadlessGame();
        async Task Fails()
        {
            await Frames.NextFrame();
            throw new InvalidOperationException("lost?");
        }
        // The method returns at its await and throws a frame later, when nobody holds its task;
        // Forget is what brings the exception to the console.
        Fails().Forget();
        game.StepFrames(2);
        Assert.Contains(game.ConsoleLines, l => l.Level == ConsoleLevel.Error && l.Text.Contains("lost?"));
    }
}
