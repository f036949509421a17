/*
 * Checks where sequences and looping tweens stand after a given number of frames. Each test opens
 * a HeadlessGame, builds its tweens, steps fixed frames of 0.1 s and compares the values with
 * results worked out by hand. Callbacks are logged with the frame number, so both their order and
 * their timing are tested. Tweens advance only while the game is stepped, so building a timeline
 * changes no value yet.
 */
using Engine.Core;
using Engine.Tweening;
using TestSupport;

namespace Engine.Tests.Tweening;

/// <summary>Sequences stepped in frames of 0.1 s: values and callbacks at the frames the timeline puts them.</summary>
public class SequenceTimelineTests
{
    private const double Frame = 0.1;

    /// <summary>
    /// Holds the tweened numbers and a log of callbacks, so a test can run several tweens side by
    /// side.
    /// </summary>
    private sealed class Values
    {
        public float A, B, C, D;
        public readonly List<string> Log = new();

        /// <summary>
        /// The ease is set to linear so that expected values are plain proportions of the elapsed
        /// time.
        /// </summary>
        public Tweener<float> Tween(Func<float> get, Action<float> set, float end, float seconds) =>
            Engine.Tweening.Tween.To(get, set, end, seconds).SetEase(Ease.Linear);

        /// <summary>
        /// Adds the current frame to the name, so a callback in frame 15 logs "callback@15".
        /// </summary>
        public void Mark(string what) => Log.Add($"{what}@{GameTime.FrameCount}");
    }

    // Timeline: A 0–1 s; B joined to A, 0–0.5 s; interval 1–1.5 s; callback at 1.5 s; C 1.5–2 s; D inserted at 0.2–0.4 s.
    private static Sequence Build(Values v) =>
        Tween.Sequence()
            .Append(v.Tween(() => v.A, x => v.A = x, 10, 1f))
            .Join(v.Tween(() => v.B, x => v.B = x, 10, 0.5f))
            .AppendInterval(0.5f)
            .AppendCallback(() => v.Mark("callback"))
            .Append(v.Tween(() => v.C, x => v.C = x, 10, 0.5f))
            .Insert(0.2f, v.Tween(() => v.D, x => v.D = x, 10, 0.2f))
            .OnComplete(() => v.Mark("complete"));

    /// <summary>
    /// Each row gives a frame count and the expected A, B, C and D. At frame 3, or 0.3 s, B is 0.3
    /// / 0.5 through and stands at 6, and D, begun at 0.2 s, is halfway at 5. At frame 18, C has
    /// run 0.3 of its 0.5 s and stands at 6.
    /// </summary>
    [Theory]
    [InlineData(1, 1f, 2f, 0f, 0f)]
    [InlineData(3, 3f, 6f, 0f, 5f)]
    [InlineData(5, 5f, 10f, 0f, 10f)]
    [InlineData(10, 10f, 10f, 0f, 10f)]
    [InlineData(15, 10f, 10f, 0f, 10f)]
    [InlineData(18, 10f, 10f, 6f, 10f)]
    [InlineData(20, 10f, 10f, 10f, 10f)]
    public void Append_join_insert_and_interval_place_each_tween(int frames, float a, float b, float c, float d)
    {
        using var game = new HeadlessGame();
        var v = new Values();
        var sequence = Build(v);
        // 1 s for A, 0.5 s for the interval and 0.5 s for C. B and D lie within that time and add
        // nothing.
        Assert.Equal(2f, sequence.Duration(), 5);

        game.StepFrames(frames, Frame);

        Assert.Equal(a, v.A, 3);
        Assert.Equal(b, v.B, 3);
        Assert.Equal(c, v.C, 3);
        Assert.Equal(d, v.D, 3);
    }

    [Fact]
    public void Callbacks_fire_once_on_the_frame_the_playhead_reaches_them()
    {
        using var game = new HeadlessGame();
        var v = new Values();
        var sequence = Build(v);

        // Runs five frames past the end at frame 20, so a callback that fired twice would show in
        // the log.
        game.StepFrames(25, Frame);

        Assert.Equal(new[] { "callback@15", "complete@20" }, v.Log);
        Assert.False(sequence.IsActive, "auto-kill after completing");
    }

    [Fact]
    public void A_joined_tween_starts_with_the_previous_one_including_its_delay()
    {
        // Each inner sequence waits 0.2 × i and is joined to the one before: starts at 0, 0.2, 0.6, 1.2 s.
        using var game = new HeadlessGame();
        var starts = new List<int>();
        var x = new float[4];
        var outer = Tween.Sequence();
        for (var i = 0; i < 4; i++)
        {
            // The lambdas run later, when the shared loop variable i would already be 4; the copy
            // keeps each one on its own element.
            var index = i;
            var inner = Tween.Sequence().SetDelay(0.2f * i)
                .AppendCallback(() => starts.Add(GameTime.FrameCount))
                .Append(Tween.To(() => x[index], f => x[index] = f, 1f, 0.5f));
            if (i == 0) outer.Append(inner);
            else outer.Join(inner);
        }

        // The last inner sequence starts at 1.2 s and its tween takes 0.5 s.
        Assert.Equal(1.7f, outer.Duration(), 5);
        game.StepFrames(17, Frame);

        // A start at time 0 is reached during the first step, so it is logged as frame 1.
        Assert.Equal(new[] { 1, 2, 6, 12 }, starts);
        Assert.All(x, f => Assert.Equal(1f, f, 4));
    }

    [Fact]
    public void A_start_delay_holds_the_whole_sequence_and_on_start_fires_when_it_ends()
    {
        using var game = new HeadlessGame();
        var v = new Values();
        var sequence = Tween.Sequence().SetDelay(0.5f)
            .AppendCallback(() => v.Mark("first"))
            .Append(v.Tween(() => v.A, x => v.A = x, 10, 1f))
            .OnStart(() => v.Mark("start"));

        // Four frames make 0.4 s, still inside the delay of 0.5 s.
        game.StepFrames(4, Frame);
        Assert.Empty(v.Log);
        Assert.Equal(0f, v.A);

        game.StepFrames(1, Frame);
        // OnStart comes before a callback placed at the very beginning, though both fall in the
        // same frame.
        Assert.Equal(new[] { "start@5", "first@5" }, v.Log);

        game.StepFrames(5, Frame);
        Assert.Equal(5f, v.A, 3);
        // Elapsed leaves out the delay: after 1 s in total, 0.5 s of the sequence has played.
        Assert.Equal(0.5f, sequence.Elapsed(), 3);
    }

    [Fact]
    public void Yoyo_loops_of_a_sequence_play_backwards_and_fire_callbacks_on_the_way_back()
    {
        using var game = new HeadlessGame();
        var v = new Values();
        var steps = 0;
        Tween.Sequence()
            .Append(v.Tween(() => v.A, x => v.A = x, 10, 1f))
            .InsertCallback(0.25f, () => v.Mark("quarter"))
            .SetLoops(2, LoopType.Yoyo)
            .OnStepComplete(() => steps++)
            .OnComplete(() => v.Mark("complete"));

        // 1.2 s is 0.2 s into the way back, so A has dropped from 10 to 8.
        game.StepFrames(12, Frame);
        Assert.Equal(8f, v.A, 3);
        game.StepFrames(8, Frame);

        Assert.Equal(0f, v.A, 3);
        // The playhead passes 0.25 s forwards in frame 3. It passes it again on the way back at 2
        // - 0.25 = 1.75 s, which frame 18 is the first to reach.
        Assert.Equal(new[] { "quarter@3", "quarter@18", "complete@20" }, v.Log);
        // The loop count includes the first pass, and each pass counts as one step.
        Assert.Equal(2, steps);
    }

    [Fact]
    public void Restarting_loops_rewind_chained_tweens_to_their_start_values()
    {
        using var game = new HeadlessGame();
        var v = new Values();
        Tween.Sequence()
            .Append(v.Tween(() => v.A, x => v.A = x, 10, 1f))
            .Append(v.Tween(() => v.A, x => v.A = x, 20, 1f))
            .SetLoops(2, LoopType.Restart);

        // Both tweens drive A: the first takes it from 0 to 10, the second from there to 20, so
        // 1.5 s gives 15.
        game.StepFrames(15, Frame);
        Assert.Equal(15f, v.A, 3);
        // 2.5 s is 0.5 s into the second loop. A is 5 only if the first tween starts again from 0
        // and not from the 20 that the first loop left.
        game.StepFrames(10, Frame);
        Assert.Equal(5f, v.A, 3);
        game.StepFrames(15, Frame);
        Assert.Equal(20f, v.A, 3);
    }

    /// <summary>
    /// Three loops of 1 s from 0 to 10. Yoyo at frame 23 is 0.3 s into its third pass, which runs
    /// forwards again, so it gives 3. Incremental adds 10 per finished loop, so frame 15 gives 10 +
    /// 5.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 12, 2f)]
    [InlineData(LoopType.Yoyo, 12, 8f)]
    [InlineData(LoopType.Yoyo, 23, 3f)]
    [InlineData(LoopType.Yoyo, 30, 10f)]
    [InlineData(LoopType.Incremental, 15, 15f)]
    [InlineData(LoopType.Incremental, 30, 30f)]
    public void Loops_of_a_value_tween(LoopType type, int frames, float expected)
    {
        using var game = new HeadlessGame();
        var value = 0f;
        Tween.To(() => value, x => value = x, 10f, 1f).SetEase(Ease.Linear).SetLoops(3, type);

        game.StepFrames(frames, Frame);

        Assert.Equal(expected, value, 3);
    }

    [Fact]
    public void Endless_loops_keep_going_until_killed()
    {
        using var game = new HeadlessGame();
        var value = 0f;
        var steps = 0;
        var tween = Tween.To(() => value, x => value = x, 10f, 0.5f).SetEase(Ease.Linear).SetLoops(-1).OnStepComplete(() => steps++);

        // 5.2 s holds ten loops of 0.5 s and leaves 0.2 s, which is 0.4 of the way to 10.
        game.StepFrames(52, Frame);

        Assert.Equal(10, steps);
        Assert.Equal(4f, value, 3);
        Assert.True(tween.IsPlaying);
        Assert.True(float.IsPositiveInfinity(tween.Duration()));
    }

    [Fact]
    public void Scaled_tweens_stop_at_time_scale_zero_while_unscaled_ones_run()
    {
        using var game = new HeadlessGame();
        var v = new Values();
        GameTime.TimeScale = 0f;
        v.Tween(() => v.A, x => v.A = x, 10, 1f);
        v.Tween(() => v.B, x => v.B = x, 10, 1f).SetUpdate(unscaled: true);
        Tween.Sequence().SetUpdate(true).SetDelay(0.3f).AppendCallback(() => v.Mark("unscaled"));
        // Its callback lies at time 0, yet it must wait: with a time scale of 0 the scaled
        // timeline does not move at all.
        Tween.Sequence().AppendCallback(() => v.Mark("scaled"));

        game.StepFrames(5, Frame);
        Assert.Equal(0f, v.A);
        Assert.Equal(5f, v.B, 3);
        Assert.Equal(new[] { "unscaled@3" }, v.Log);

        // Two frames at double speed add 0.4 s to A, while B gets only the real 0.2 s and goes
        // from 5 to 7.
        GameTime.TimeScale = 2f;
        game.StepFrames(2, Frame);
        Assert.Equal(4f, v.A, 3);
        Assert.Equal(7f, v.B, 3);
        Assert.Equal(new[] { "unscaled@3", "scaled@6" }, v.Log);
    }

    [Fact]
    public void An_empty_sequence_with_callbacks_completes_on_its_first_step()
    {
        using var game = new HeadlessGame();
        var v = new Values();
        // The sequence has no length, so both callbacks and the completion fall in frame 1, in the
        // order they were added.
        Tween.Sequence().AppendCallback(() => v.Mark("a")).AppendCallback(() => v.Mark("b")).OnComplete(() => v.Mark("done"));

        game.StepFrames(3, Frame);

        Assert.Equal(new[] { "a@1", "b@1", "done@1" }, v.Log);
    }

    [Fact]
    public void A_sequence_ease_warps_its_whole_timeline()
    {
        using var game = new HeadlessGame();
        var v = new Values();
        // The ease bends the sequence's time, not the inner tween, which stays linear. Halfway,
        // InQuad gives 0.5 squared, or 0.25, and so 2.5.
        Tween.Sequence().Append(v.Tween(() => v.A, x => v.A = x, 10, 1f)).SetEase(Ease.InQuad);

        game.StepFrames(5, Frame);

        Assert.Equal(2.5f, v.A, 3);
    }
}
