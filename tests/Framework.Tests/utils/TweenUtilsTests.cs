/*
 * Checks the ready-made animations of TweenUtils by sampling a target's scale, angle or height at
 * chosen times. StepTo turns a time into a number of whole frames and subtracts those already run,
 * so within a test its times must only increase. The bounce, touch bounce and spin tests compare
 * single moments, while the jump tests record the height in each frame and study the curve.
 * Looping variants are checked inside their second cycle to prove that they start again.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Framework.Tests.Support;
using Quorvanta.Utils.Runtime;

namespace Framework.Tests.utils;

/// <summary>The recipes stepped in frames of 0.05 s; every step boundary falls on a frame.</summary>
public sealed class TweenUtilsTests : HeadlessFrameworkTest
{
    private const double Frame = 0.05;

    private readonly SceneObject _target = new("target");

    private float Scale => _target.Transform.LocalScale.X;

    private float Angle => _target.Transform.LocalRotation;

    /// <summary>Steps to <paramref name="seconds"/> after the recipe was built.</summary>
    private void StepTo(double seconds) => Game.StepFrames((int)Math.Round(seconds / Frame) - GameTime.FrameCount, Frame);

    /// <summary>
    /// The rows are the base scale 2 times 1.25, 1, 1.2, 1, 1.1 and 1, so each peak is lower than
    /// the one before and the base scale returns in between.
    /// </summary>
    [Theory]
    [InlineData(0.5, 2.5f)]
    [InlineData(0.7, 2f)]
    [InlineData(0.9, 2.4f)]
    [InlineData(1.1, 2f)]
    [InlineData(1.25, 2.2f)]
    [InlineData(1.4, 2f)]
    public void The_bounce_peaks_at_its_step_ends(double at, float scale)
    {
        var once = TweenUtils.DOUniformScaleBounceOnce(_target.Transform, 2f);
        Assert.Equal(1.4f, once.Duration(), 4);

        StepTo(at);

        Assert.Equal(scale, Scale, 3);
    }

    [Fact]
    public void The_looping_bounce_rests_one_and_a_half_seconds_then_starts_again()
    {
        var bounce = TweenUtils.DOUniformScaleBounce(_target.Transform, 1f);
        // One cycle is the 1.4 s bounce plus 1.5 s of rest; includeLoops is false because the
        // sequence repeats endlessly.
        Assert.Equal(2.9f, bounce.Duration(includeLoops: false), 4);
        Assert.Equal(-1, bounce.Loops);

        StepTo(0.5);
        Assert.Equal(1.25f, Scale, 3);
        StepTo(2.0);
        Assert.Equal(1f, Scale, 3);
        // The last frame before the cycle ends is still at rest, so the next bounce has not begun
        // early.
        StepTo(2.85);
        Assert.Equal(1f, Scale, 3);
        StepTo(2.9 + 0.5);
        Assert.Equal(1.25f, Scale, 3);
        StepTo(2.9 + 0.9);
        Assert.Equal(1.2f, Scale, 3);
    }

    /// <summary>
    /// Scale goes small, base, medium, base, large up to 1.05 s. The large scale then holds while
    /// the angle swings 15 either side of 10, giving 25 and -5, and is back at 10 by 1.85 s before
    /// the scale returns to 1.
    /// </summary>
    [Theory]
    [InlineData(0.15, 0.8f, 10f)]
    [InlineData(0.35, 1f, 10f)]
    [InlineData(0.55, 1.1f, 10f)]
    [InlineData(0.75, 1f, 10f)]
    [InlineData(1.05, 1.3f, 10f)]
    [InlineData(1.15, 1.3f, 25f)]
    [InlineData(1.35, 1.3f, -5f)]
    [InlineData(1.55, 1.3f, 25f)]
    [InlineData(1.75, 1.3f, -5f)]
    [InlineData(1.85, 1.3f, 10f)]
    [InlineData(2.0, 1f, 10f)]
    public void The_touch_bounce_scales_then_wiggles_around_the_start_angle(double at, float scale, float angle)
    {
        // The target's own angle must match the start angle passed below, or the first rows would
        // not read 10.
        _target.Transform.LocalRotation = 10f;
        var once = TweenUtils.DOUniformScaleTouchBounceOnce(_target.Transform, 1f, new Vector3(0, 0, 10f),
            largeScale: 1.3f, mediumScale: 1.1f, smallScale: 0.8f, shakeAngle: 15f);
        Assert.Equal(2.0f, once.Duration(), 4);

        StepTo(at);

        Assert.Equal(scale, Scale, 3);
        Assert.Equal(angle, Angle, 2);
    }

    [Fact]
    public void The_looping_touch_bounce_lasts_three_and_a_half_seconds_a_cycle()
    {
        var bounce = TweenUtils.DOUniformScaleTouchBounce(_target.Transform, 1f, Vector3.Zero, 1.3f, 1.1f, 0.8f, 15f);

        // The 2.0 s touch bounce plus 1.5 s of rest; the check below lands 0.15 s into the second
        // cycle, on the small scale.
        Assert.Equal(3.5f, bounce.Duration(includeLoops: false), 4);
        Assert.Equal(-1, bounce.Loops);
        StepTo(3.5 + 0.15);
        Assert.Equal(0.8f, Scale, 3);
    }

    [Fact]
    public void The_spin_pulse_turns_once_then_pulses_and_repeats_every_two_turn_times()
    {
        // At speed 1 a turn takes 1 s and the pulse another 1 s, so a cycle lasts 2 s and 2.5 s is
        // again half a turn.
        TweenUtils.DOSpinPulse(_target.Transform, 1f, rotationSpeed: 1f);

        StepTo(0.5);
        Assert.Equal(180f, Angle, 2);
        Assert.Equal(1f, Scale, 3);
        StepTo(1.0);
        Assert.Equal(360f, Angle, 2);
        StepTo(1.5);
        Assert.Equal(1.25f, Scale, 3);
        StepTo(2.0);
        Assert.Equal(1f, Scale, 3);
        StepTo(2.5);
        Assert.Equal(180f, Angle, 2);
    }

    /// <summary>Local heights sampled every frame of a 1 s jump from (0, 0), with the last value.</summary>
    private List<float> Jump(Vector2 end, int numJumps, Ease ease)
    {
        TweenUtils.DOLocalJumpEase(_target.Transform, end, jumpPower: 2f, numJumps, duration: 1f, snapping: false, ease);
        var heights = new List<float>();
        // 110 frames of 0.01 s run 0.1 s past the end of the jump, so the last sample is the
        // landing height.
        for (var i = 0; i < 110; i++)
        {
            Game.Step(0.01);
            heights.Add(_target.Transform.LocalPosition.Y);
        }
        return heights;
    }

    /// <summary>
    /// Counts samples that rise above the left neighbour and are not below the right one, so a flat
    /// top of two equal samples counts once. The range leaves out the first and last index because
    /// both neighbours are read, and the 0.5 floor ignores small ripples.
    /// </summary>
    private static int Peaks(List<float> ys) =>
        Enumerable.Range(1, ys.Count - 2).Count(i => ys[i] > ys[i - 1] && ys[i] >= ys[i + 1] && ys[i] > 0.5f);

    /// <summary>
    /// Jump counts below 1 are treated as 1, so -2 and 0 still give one arc.
    /// </summary>
    [Theory]
    [InlineData(-2, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void A_level_jump_makes_at_least_one_arc_and_lands_where_it_started(int numJumps, int arcs)
    {
        var ys = Jump(new Vector2(4, 0), numJumps, Ease.InOutCubic);

        Assert.Equal(arcs, Peaks(ys));
        // Sampling can miss the exact top of an arc, so the highest sample may fall a little short
        // of the jump power of 2.
        Assert.InRange(ys.Max(), 1.9f, 2.0001f);
        Assert.Equal(0f, ys[^1], 3);
        Assert.Equal(4f, _target.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void A_jump_to_another_height_carries_the_arcs_there_along_the_ease()
    {
        var ys = Jump(new Vector2(0, 6), 1, Ease.InQuad);

        Assert.Equal(6f, ys[^1], 3);
        // The arc itself is 0 at the start and the end of the jump: what remains near the start is the eased offset, still small under InQuad.
        Assert.InRange(ys[1] - 0f, 0f, 0.5f);
    }
}
