/*
 * Checks how running tweens are controlled from outside: ending, pausing, rewinding, linking to
 * scene objects, awaiting and nesting. Each test opens a HeadlessGame, starts its tweens, steps
 * frames of 0.1 s and acts on the tweens between the steps. The effects are read from the tweened
 * values, from callback logs and from the set of active tweens that Tweens keeps. Some effects
 * show only in the next step, so the number of steps after an action matters.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using TestSupport;

namespace Engine.Tests.Tweening;

public class TweenControlTests
{
    private const double Frame = 0.1;

    public enum Ending { Kill, KillAndComplete, Complete, CompleteWithoutCallbacks }

    /// <summary>
    /// Each row gives the final value and which of the three callbacks ran. Completing without
    /// callbacks skips only those placed on the timeline; OnComplete and OnKill still run.
    /// </summary>
    [Theory]
    [InlineData(Ending.Kill, 3f, false, false, true)]
    [InlineData(Ending.KillAndComplete, 10f, true, true, true)]
    [InlineData(Ending.Complete, 10f, true, true, true)]
    [InlineData(Ending.CompleteWithoutCallbacks, 10f, false, true, true)]
    public void Kill_versus_complete(Ending ending, float value, bool sequenceCallbackRan, bool onCompleteRan, bool onKillRan)
    {
        using var game = new HeadlessGame();
        var x = 0f;
        var log = new List<string>();
        var sequence = Tween.Sequence()
            .Append(Tween.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add("callback"))
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));
        // Taken while the sequence is still active, so the task sees it end.
        var task = sequence.AsTask();
        game.StepFrames(3, Frame);

        switch (ending)
        {
            case Ending.Kill: sequence.Kill(); break;
            case Ending.KillAndComplete: sequence.Kill(complete: true); break;
            case Ending.Complete: sequence.Complete(); break;
            case Ending.CompleteWithoutCallbacks: sequence.Complete(withCallbacks: false); break;
        }
        // A sequence that was still running would reach 8 in these five frames, so a value of 3
        // proves that the kill stopped it.
        game.StepFrames(5, Frame);

        Assert.Equal(value, x, 3);
        Assert.Equal(sequenceCallbackRan, log.Contains("callback"));
        Assert.Equal(onCompleteRan, log.Contains("complete"));
        Assert.Equal(onKillRan, log.Contains("kill"));
        Assert.False(sequence.IsActive);
        // The task follows completion: it succeeds where OnComplete ran and is cancelled by a bare
        // kill.
        Assert.Equal(onCompleteRan ? TaskStatus.RanToCompletion : TaskStatus.Canceled, task.Status);
        if (onCompleteRan) Assert.True(log.IndexOf("complete") < log.IndexOf("kill"), "OnComplete before OnKill");
    }

    [Fact]
    public void Kill_by_id_and_by_target()
    {
        using var game = new HeadlessGame();
        var box = new SceneObject("box");
        var other = new SceneObject("other");
        var killed = new List<string>();
        // The id "slide" is shared by tweens of two objects, while the scale tweens can be told
        // apart only by their target or by the number 7.
        box.Transform.DoLocalMoveX(10f, 1f).SetId("slide").OnKill(() => killed.Add("box slide"));
        box.Transform.DoScale(2f, 1f).OnKill(() => killed.Add("box scale"));
        other.Transform.DoLocalMoveX(10f, 1f).SetId("slide").OnKill(() => killed.Add("other slide"));
        other.Transform.DoScale(2f, 1f).SetId(7).OnKill(() => killed.Add("other scale"));
        game.StepFrames(2, Frame);

        Assert.Equal(2, Tweens.Kill("slide"));
        Assert.Equal(new[] { "box slide", "other slide" }, killed);
        // Only the scale tween of box is left to count, because its slide was killed by id just
        // before.
        Assert.Equal(1, Tweens.Kill(box));
        Assert.False(Tweens.IsTweening(box));
        Assert.True(Tweens.IsTweening(7));
        // A killed tween no longer matches its id, so a second call finds nothing.
        Assert.Equal(0, Tweens.Kill("slide"));

        game.StepFrames(10, Frame);
        Assert.Equal(new Vector2(2f), other.Transform.LocalScale);
        // The last tween finished after its 1 s and was removed by auto-kill.
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_linked_tween_dies_with_its_object_and_safe_mode_kills_tweens_of_destroyed_targets()
    {
        using var game = new HeadlessGame();
        var owner = new SceneObject("owner");
        var box = new SceneObject("box");
        var value = 0f;
        var log = new List<string>();
        // This tween drives a local variable, so only the link ties it to owner. The tween on box
        // has no link and ends because its target is gone.
        Tween.To(() => value, v => value = v, 10f, 1f).SetLink(owner).OnKill(() => log.Add("linked"));
        box.Transform.DoLocalMoveX(10f, 1f).OnKill(() => log.Add("target"));
        game.StepFrames(2, Frame);

        SceneObject.Destroy(owner);
        SceneObject.Destroy(box);
        game.Step(Frame); // destruction happens at the end of this frame
        // The tweens were still alive during the frame that destroyed the objects; the next step
        // finds them gone and runs OnKill.
        Assert.Empty(log);
        game.Step(Frame);

        Assert.Equal(new[] { "linked", "target" }, log);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_link_can_pause_while_its_object_is_inactive()
    {
        using var game = new HeadlessGame();
        var owner = new SceneObject("owner");
        var value = 0f;
        Tween.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetLink(owner, LinkBehaviour.PauseOnDisablePlayOnEnable);

        game.StepFrames(2, Frame);
        owner.SetActive(false);
        // Five frames pass while owner is inactive and add nothing, so the value stays at the 2
        // reached before.
        game.StepFrames(5, Frame);
        Assert.Equal(2f, value, 3);
        owner.SetActive(true);
        game.StepFrames(3, Frame);
        // Play goes on from where it stopped: 2 plus three more frames, not plus eight.
        Assert.Equal(5f, value, 3);
    }

    [Fact]
    public void Pause_play_rewind_and_restart()
    {
        using var game = new HeadlessGame();
        var value = 0f;
        var starts = 0;
        // With auto-kill off the tween outlives its completion, which Rewind and Restart below
        // depend on.
        var tween = Tween.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetAutoKill(false).OnStart(() => starts++);

        game.StepFrames(3, Frame);
        tween.Pause();
        Assert.False(tween.IsPlaying);
        game.StepFrames(3, Frame);
        Assert.Equal(3f, value, 3);
        Assert.Equal(0.3f, tween.Elapsed(), 3);

        tween.Play();
        // Seven frames would finish the remaining 0.7 s; the rest show that a completed tween
        // stays active.
        game.StepFrames(10, Frame);
        Assert.True(tween.IsComplete);
        Assert.True(tween.IsActive, "auto-kill is off");

        // Rewind puts the start value back at once, without a step, and leaves the tween paused.
        tween.Rewind();
        Assert.Equal(0f, value);
        Assert.False(tween.IsPlaying);
        tween.Restart();
        game.StepFrames(5, Frame);
        Assert.Equal(5f, value, 3);
        // Restart makes OnStart fire again, whereas Play after a pause did not.
        Assert.Equal(2, starts);
        Assert.Equal(1f, tween.Duration(), 5);
        Assert.Equal(0.5f, tween.ElapsedPercentage(), 3);
    }

    [Fact]
    public void Auto_play_off_waits_for_play()
    {
        using var game = new HeadlessGame();
        // Set before the tween is created, so that the tween starts out paused.
        Tweens.Settings.AutoPlay = false;
        var value = 0f;
        var tween = Tween.To(() => value, v => value = v, 10f, 1f);

        game.StepFrames(3, Frame);
        Assert.Equal(0f, value);
        tween.Play();
        game.StepFrames(10, Frame);
        Assert.Equal(10f, value);
        // No ease was set on this tween, so this is the default that a new tween gets.
        Assert.Equal(Ease.OutQuad, tween.Ease);
    }

    [Fact]
    public void Awaiting_a_tween_resumes_after_it_completes_and_is_cancelled_when_it_is_killed()
    {
        using var game = new HeadlessGame();
        var value = 0f;
        var log = new List<string>();
        async Task WaitFor(Tween tween, string name)
        {
            try
            {
                await tween;
                log.Add($"{name} done@{GameTime.FrameCount}");
            }
            catch (OperationCanceledException) { log.Add($"{name} cancelled@{GameTime.FrameCount}"); }
        }

        // WaitFor runs up to its await straight away, so it is already waiting before the first
        // frame.
        var completes = WaitFor(Tween.To(() => value, v => value = v, 1f, 0.5f), "completes");
        var killed = Tween.To(() => value, v => value = v, 1f, 2f);
        var cancelled = WaitFor(killed, "killed");
        // With cancelOnKill off, a kill counts as a normal end, so the same tween gives one
        // cancelled await and one successful task.
        var ended = killed.AsTask(cancelOnKill: false);

        game.StepFrames(5, Frame);
        killed.Kill();
        // The kill happens after frame 5, but the waiting code resumes in this step, hence
        // "cancelled@6" in the log.
        game.Step(Frame);

        Assert.True(completes.IsCompleted && cancelled.IsCompleted && ended.IsCompletedSuccessfully);
        Assert.Equal(new[] { "completes done@5", "killed cancelled@6" }, log);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_tween_goes_on()
    {
        using var game = new HeadlessGame();
        var value = 0f;
        var completed = false;
        Tween.Sequence()
            .AppendCallback(() => throw new InvalidOperationException("boom"))
            .Append(Tween.To(() => value, v => value = v, 1f, 0.2f))
            .OnComplete(() => completed = true);

        // The throwing callback lies at time 0, so the tween and OnComplete behind it run only if
        // the exception is caught.
        game.StepFrames(3, Frame);

        Assert.True(completed);
        Assert.Equal(1f, value);
        Assert.Contains(game.ConsoleLines, l => l.Level == ConsoleLevel.Error && l.Text.Contains("boom"));
    }

    [Fact]
    public void Completing_a_sequence_from_its_own_callback_finishes_after_the_current_step()
    {
        using var game = new HeadlessGame();
        var a = 0f;
        var b = 0f;
        // Declared first because the callback refers to the sequence while it is being built; it
        // runs only in a later step, when the variable is set.
        Sequence? sequence = null;
        sequence = Tween.Sequence()
            .Append(Tween.To(() => a, v => a = v, 1f, 0.2f))
            .AppendCallback(() => sequence!.Complete())
            .Append(Tween.To(() => b, v => b = v, 1f, 5f));

        game.StepFrames(2, Frame);

        // The second tween lasts 5 s but stands at its end after two frames, because Complete,
        // called at 0.2 s, carries the sequence to its end.
        Assert.Equal(1f, b);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void Tweens_inside_a_sequence_belong_to_it()
    {
        using var game = new HeadlessGame();
        var value = 0f;
        var inner = Tween.To(() => value, v => value = v, 1f, 1f);
        var sequence = Tween.Sequence().Append(inner);

        // Killing a nested tween directly has no effect, since its life is governed by the
        // sequence.
        inner.Kill();
        Assert.True(inner.IsActive);
        Assert.Throws<InvalidOperationException>(() => inner.SetDelay(1f));
        // A tween can belong to one sequence only, so adding it to a second one throws.
        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(inner));

        // Up to its first step a sequence can still be extended; after that, adding to it throws.
        game.Step(Frame);
        Assert.Throws<InvalidOperationException>(() => sequence.AppendInterval(1f));
        sequence.Kill();
        Assert.False(inner.IsActive);
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        using var game = new HeadlessGame();
        var root = new SceneObject("root");
        for (var i = 0; i < 50; i++)
        {
            var child = new SceneObject("item", root);
            // The endless loops keep the tweens active for the whole measurement, so that none of
            // them ends and drops out of the count.
            child.Transform.DoLocalMove(new Vector2(i, i), 100f).SetLoops(-1, LoopType.Yoyo);
            child.Transform.DoLocalRotate(360f, 3f, RotateMode.FastBeyond360).SetLoops(-1);
        }
        var s = 0f;
        // One pass takes five frames, so the measured frames include many loop turns and callbacks
        // as well as plain value updates.
        Tween.Sequence().Append(Tween.To(() => s, v => s = v, 1f, 0.5f)).AppendCallback(() => { }).SetLoops(-1, LoopType.Yoyo);
        // Lets one-time work, such as the first start of each tween, happen before the
        // measurement.
        game.StepFrames(10, Frame);

        // Counts the allocations of the calling thread only, so other threads do not disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.StepFrames(200);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Must be exactly 0: a single closure or boxed value per frame would already fail the
        // test.
        Assert.Equal(0, allocated);
    }
}
