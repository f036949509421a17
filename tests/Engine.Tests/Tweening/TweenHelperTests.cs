/*
 * Drives tweens through a HeadlessGame stepped by fixed frames and compares scene object, widget
 * and captured values with numbers worked out by hand. Two tests call Ease.Evaluate directly; the
 * others start tweens, step part or all of their duration, then read the targets back. Assertions
 * halfway through check the curve, those at the end check the landing value. The HeadlessGame has
 * to exist before objects and tweens are created, and it is disposed when the test ends.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using TestSupport;

namespace Engine.Tests.Tweening;

public class TweenHelperTests
{
    /// <summary>
    /// Seconds per step. Ten steps cover a one-second tween and five a half-second one, so expected
    /// midpoints depend on this value.
    /// </summary>
    private const double Frame = 0.1;

    /// <summary>
    /// One target for the fade, colour and fill tweens. Its setters store whatever they receive, so
    /// any limit seen in a result was applied before the value got here.
    /// </summary>
    private sealed class Widget : SceneBehaviour, IHasAlpha, IHasColor, IHasFillAmount
    {
        public float Alpha { get; set; } = 1f;
        public Color Color { get; set; } = Color.White;
        public float FillAmount { get; set; }
    }

    /// <summary>
    /// Expected values come from the curve formulas: InQuad at 0.5 is 0.5² = 0.25, and InCirc at
    /// 0.6 is 1 - √(1 - 0.36) = 0.2. OutBounce is sampled at 1/2.75, where the curve first touches
    /// 1; InBounce mirrors it, so 1 - 1/2.75 gives 0.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]
    [InlineData(Ease.OutCirc, 0.4f, 0.8f)]
    [InlineData(Ease.InBack, 0.5f, -0.08770f)]
    [InlineData(Ease.OutBack, 0.5f, 1.08770f)]
    [InlineData(Ease.OutBounce, 0.3636364f, 1f)]
    [InlineData(Ease.InBounce, 0.6363636f, 0f)]
    [InlineData(Ease.OutElastic, 0.15f, 1.353553f)]
    public void Eases_at_a_fraction(Ease ease, float t, float expected) => Assert.Equal(expected, Ease.Evaluate(ease, t), 4);

    [Fact]
    public void Every_ease_starts_at_zero_and_ends_at_one()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Ease.Evaluate(ease, 0f), 5);
            Assert.Equal(1f, Ease.Evaluate(ease, 1f), 5);
            // The range is wider than 0 to 1 because some curves overshoot: InBack is about -0.088
            // here and OutBack about 1.088.
            var mid = Ease.Evaluate(ease, 0.5f);
            Assert.True(mid > -0.5f && mid < 1.5f, $"{ease} at 0.5 gave {mid}");
        }
    }

    /// <summary>
    /// Fast wraps the difference to the nearest turn: 350 to 10 is -340, taken as +20, so it passes
    /// 360 and ends at 370 without being normalised. FastBeyond360 keeps the whole difference. A
    /// relative end is added to the start: 10 + 720 = 730, with 370 halfway.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, RotateMode.Fast, false, 360f, 370f)]
    [InlineData(10f, 350f, RotateMode.Fast, false, 0f, -10f)]
    [InlineData(0f, 360f, RotateMode.FastBeyond360, false, 180f, 360f)]
    [InlineData(0f, 360f, RotateMode.Fast, false, 0f, 0f)]
    [InlineData(10f, 720f, RotateMode.FastBeyond360, true, 370f, 730f)]
    public void Rotation_takes_the_short_way_or_turns_beyond_360(float start, float end, RotateMode mode, bool relative, float half, float final)
    {
        using var game = new HeadlessGame();
        var o = new SceneObject("spinner");
        o.Transform.LocalRotation = start;
        o.Transform.DoLocalRotate(end, 1f, mode).SetEase(Ease.Linear).SetRelative(relative);

        game.StepFrames(5, Frame);
        Assert.Equal(half, o.Transform.LocalRotation, 2);
        game.StepFrames(5, Frame);
        Assert.Equal(final, o.Transform.LocalRotation, 2);
    }

    [Fact]
    public void Moves_scales_and_per_axis_tweens_reach_their_ends()
    {
        using var game = new HeadlessGame();
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector2(100, 0);
        var o = new SceneObject("box", parent);
        // The target is a world position. With the parent at (100, 0), the local position must end
        // at (50 - 100, 20) = (-50, 20).
        o.Transform.DoMove(new Vector2(50, 20), 0.5f);
        o.Transform.DoScaleY(3f, 0.5f);
        var p = new SceneObject("other");
        p.Transform.LocalPosition = new Vector2(1, 1);
        // Relative, so Y ends at 1 + 5 = 6 rather than 5.
        p.Transform.DoLocalMoveY(5f, 0.5f).SetRelative();
        p.Transform.DoLocalMoveX(7.6f, 0.5f, snapping: true).SetEase(Ease.Linear);
        p.Transform.DoScale(2f, 0.5f);

        // Two of five frames is 0.4 of the way, where an unsnapped X would be 1 + 6.6 × 0.4 =
        // 3.64. The whole-number check therefore shows that snapping applies during the move, not
        // just at its end, where 7.6 becomes 8.
        game.StepFrames(2, Frame);
        Assert.Equal(MathF.Round(p.Transform.LocalPosition.X), p.Transform.LocalPosition.X);
        game.StepFrames(3, Frame);

        Assert.Equal(new Vector2(50, 20), o.Transform.Position);
        Assert.Equal(new Vector2(-50, 20), o.Transform.LocalPosition);
        Assert.Equal(new Vector2(1, 3), o.Transform.LocalScale);
        Assert.Equal(new Vector2(8, 6), p.Transform.LocalPosition);
        Assert.Equal(new Vector2(2, 2), p.Transform.LocalScale);
    }

    /// <summary>
    /// The jump counts are odd or zero so that a peak falls at half time. With 3 jumps the second
    /// arc spans 1/3 to 2/3 of the duration and peaks at 0.5; an even count would touch down there.
    /// Zero jumps still makes an arc.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(3)]
    public void A_jump_arcs_above_the_straight_path_and_lands_on_the_end(int jumps)
    {
        using var game = new HeadlessGame();
        var o = new SceneObject("jumper");
        var heights = new List<float>();
        // OnUpdate records one height per step, so heights[4] is the fifth frame, at 0.5 s.
        o.Transform.DoLocalJump(new Vector2(10, 0), 2f, jumps, 1f).SetEase(Ease.Linear).OnUpdate(() => heights.Add(o.Transform.LocalPosition.Y));

        game.StepFrames(10, Frame);

        Assert.Equal(new Vector2(10, 0), o.Transform.LocalPosition);
        // Each arc peaks in the middle of its share of the time, so the middle frame is always a top.
        Assert.Equal(2f, heights[4], 3);
        Assert.All(heights, h => Assert.InRange(h, -0.001f, 2.001f));
    }

    [Fact]
    public void Punches_and_shakes_wobble_and_come_back_to_where_they_started()
    {
        using var game = new HeadlessGame();
        // A fixed seed makes the shakes repeatable, which the minimum-swing checks below rely on.
        EngineRandom.InitState(7);
        var o = new SceneObject("box");
        o.Transform.LocalPosition = new Vector2(3, 4);
        o.Transform.LocalRotation = 10f;
        var positions = new List<Vector2>();
        var scales = new List<Vector2>();
        var angles = new List<float>();
        o.Transform.DoPunchScale(new Vector2(0.5f), 1f, vibrato: 6).OnUpdate(() => scales.Add(o.Transform.LocalScale));
        o.Transform.DoShakePosition(1f, 2f).OnUpdate(() => positions.Add(o.Transform.LocalPosition));
        o.Transform.DoShakeRotation(1f, 15f).OnUpdate(() => angles.Add(o.Transform.LocalRotation));

        // One step more than the one-second durations need, so all three effects have finished
        // before the exact comparisons with the starting values.
        game.StepFrames(11, Frame);

        Assert.Equal(Vector2.One, o.Transform.LocalScale);
        Assert.Equal(new Vector2(3, 4), o.Transform.LocalPosition);
        Assert.Equal(10f, o.Transform.LocalRotation);
        Assert.Contains(scales, s => s.X > 1.2f);
        Assert.Contains(positions, p => Vector2.Distance(p, new Vector2(3, 4)) > 0.5f);
        // The shake strength of 2 is the furthest distance allowed from the start; the extra 0.001
        // absorbs float rounding.
        Assert.All(positions, p => Assert.True(Vector2.Distance(p, new Vector2(3, 4)) <= 2.001f));
        Assert.Contains(angles, a => a > 12f);
        Assert.Contains(angles, a => a < 8f);
    }

    [Fact]
    public void Blendable_rotations_add_up()
    {
        using var game = new HeadlessGame();
        var o = new SceneObject("spinner");
        // Both tweens drive the same rotation at once, each adding only its own change: 90 - 30 =
        // 60. Were they to write absolute angles, the later write would replace the other's.
        o.Transform.DoBlendableLocalRotateBy(90f, 1f).SetEase(Ease.Linear);
        o.Transform.DoBlendableLocalRotateBy(-30f, 0.5f).SetEase(Ease.Linear);

        game.StepFrames(10, Frame);

        Assert.Equal(60f, o.Transform.LocalRotation, 3);
    }

    [Fact]
    public void Fade_colour_and_fill_tween_their_targets()
    {
        using var game = new HeadlessGame();
        var widget = new SceneObject("widget").AddComponent<Widget>();
        widget.DoFade(0f, 0.5f).SetEase(Ease.Linear);
        widget.DoColor(Color.Red, 0.5f);
        // The requested 2 is beyond a full fill, and the tween is expected to end at 1.
        widget.DoFillAmount(2f, 0.5f);
        var virtualValue = 0f;
        Tween.Float(5f, 10f, 0.5f, v => virtualValue = v);
        var counter = 0;
        // An integer tween through a getter and setter: after two of five linear frames it reads
        // 100 × 0.4 = 40.
        Tween.To(() => counter, v => counter = v, 100, 0.5f).SetEase(Ease.Linear);

        game.StepFrames(2, Frame);
        Assert.Equal(0.6f, widget.Alpha, 3);
        Assert.Equal(40, counter);
        game.StepFrames(3, Frame);

        Assert.Equal(0f, widget.Alpha);
        Assert.Equal(Color.Red, widget.Color);
        Assert.Equal(1f, widget.FillAmount);
        Assert.Equal(10f, virtualValue);
        Assert.Equal(100, counter);
        Assert.False(Tweens.IsTweening(widget), "completed tweens are killed");
    }

    [Fact]
    public void From_starts_at_the_given_value_and_ends_at_the_current_one()
    {
        using var game = new HeadlessGame();
        var o = new SceneObject("box");
        o.Transform.LocalScale = new Vector2(2);
        // From swaps the roles: the given 0 becomes the start and the current scale of 2 the end.
        // The start is applied at once, so it is asserted before any frame runs.
        o.Transform.DoScale(0f, 0.5f).From();

        Assert.Equal(Vector2.Zero, o.Transform.LocalScale);
        game.StepFrames(5, Frame);
        Assert.Equal(new Vector2(2), o.Transform.LocalScale);
    }

    [Fact]
    public void A_delayed_call_runs_once_after_its_delay()
    {
        using var game = new HeadlessGame();
        var frames = new List<int>();
        Tween.DelayedCall(0.3f, () => frames.Add(GameTime.FrameCount));
        GameTime.TimeScale = 0;
        // Recording the negated frame number tells this call apart from the scaled one in the
        // shared list. Unscaled time keeps running at time scale 0, so it fires on frame 2.
        Tween.DelayedCall(0.2f, () => frames.Add(-GameTime.FrameCount), unscaled: true);

        game.StepFrames(10, Frame);

        Assert.Equal(new[] { -2 }, frames);
        GameTime.TimeScale = 1;
        game.StepFrames(3, Frame);
        // The scaled call made no progress during the ten frozen frames. Its 0.3 s elapse over the
        // next three, which puts it on frame 13, and neither call repeats.
        Assert.Equal(new[] { -2, 13 }, frames);
    }
}
