/*
 * Supplies the arithmetic that lets one tweener animate floats, angles, vectors, colours and whole
 * numbers. Prepare runs first, turning a start and an end into a change; Evaluate then gives the
 * value at eased fraction t as start plus change times t. Tween.To picks the shared instance for
 * its value type, while the rotation tweens choose theirs through AnglePlugin.For. The shared
 * instances keep no data about a tween, so many tweens can use one at once.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tweening;

/// <summary>The arithmetic a <see cref="Tweener{T}"/> needs for its value type.</summary>
internal abstract class TweenPlugin<T> where T : struct
{
    public abstract T Add(T a, T b);

    /// <summary>start + change × t, rounded to whole numbers when snapping.</summary>
    public abstract T Evaluate(T start, T change, float t, bool snapping);

    /// <summary>
    /// Returns the value as is unless a type overrides it; the colour and whole-number plugins keep
    /// this default.
    /// </summary>
    public virtual T Snap(T value) => value;

    /// <summary>Fixes the end value and the change once the start value is known.</summary>
    public abstract void Prepare(ref T start, ref T end, out T change);
}

internal sealed class FloatPlugin : TweenPlugin<float>
{
    public static readonly FloatPlugin Instance = new();

    public override float Add(float a, float b) => a + b;

    public override float Evaluate(float start, float change, float t, bool snapping)
    {
        var v = start + change * t;
        // MathF.Round sends ties to the even neighbour, so 2.5 snaps to 2 and 3.5 to 4.
        return snapping ? MathF.Round(v) : v;
    }

    public override float Snap(float value) => MathF.Round(value);

    public override void Prepare(ref float start, ref float end, out float change) => change = end - start;
}

/// <summary>Angles in degrees: the shortest way, or literally from start to end (beyond 360°).</summary>
internal sealed class AnglePlugin : TweenPlugin<float>
{
    public static readonly AnglePlugin Fast = new(RotateMode.Fast);
    public static readonly AnglePlugin Beyond360 = new(RotateMode.FastBeyond360);

    private readonly RotateMode _mode;

    private AnglePlugin(RotateMode mode) => _mode = mode;

    public static AnglePlugin For(RotateMode mode) => mode == RotateMode.Fast ? Fast : Beyond360;

    public override float Add(float a, float b) => a + b;

    public override float Evaluate(float start, float change, float t, bool snapping) => FloatPlugin.Instance.Evaluate(start, change, t, snapping);

    public override float Snap(float value) => MathF.Round(value);

    public override void Prepare(ref float start, ref float end, out float change)
    {
        if (_mode == RotateMode.FastBeyond360)
        {
            change = end - start;
            return;
        }
        change = DeltaAngle(start, end);
        // Moves the end onto the chosen path so that start + change still equals it: 350 to 10
        // gives a change of 20 and an end of 370.
        end = start + change;
    }

    /// <summary>The shortest signed turn from <paramref name="from"/> to <paramref name="to"/>, in (−180, 180].</summary>
    internal static float DeltaAngle(float from, float to)
    {
        // The remainder keeps the sign of the difference and stays within ±360, so one correction
        // is enough: 10 to 350 gives 340, then −20. A half turn either way comes out as +180.
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }
}

internal sealed class Vector2Plugin : TweenPlugin<Vector2>
{
    public static readonly Vector2Plugin Instance = new();

    public override Vector2 Add(Vector2 a, Vector2 b) => a + b;

    public override Vector2 Evaluate(Vector2 start, Vector2 change, float t, bool snapping)
    {
        var v = start + change * t;
        return snapping ? Snap(v) : v;
    }

    public override Vector2 Snap(Vector2 value) => new(MathF.Round(value.X), MathF.Round(value.Y));

    public override void Prepare(ref Vector2 start, ref Vector2 end, out Vector2 change) => change = end - start;
}

internal sealed class ColorPlugin : TweenPlugin<Color>
{
    public static readonly ColorPlugin Instance = new();

    public override Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    /// <summary>
    /// Snapping is ignored, as rounding channels would break up a fade.
    /// </summary>
    public override Color Evaluate(Color start, Color change, float t, bool snapping) =>
        new(start.R + change.R * t, start.G + change.G * t, start.B + change.B * t, start.A + change.A * t);

    /// <summary>
    /// A falling channel has a negative change (alpha 1 to 0 gives −1), so Color must hold values
    /// below zero.
    /// </summary>
    public override void Prepare(ref Color start, ref Color end, out Color change) =>
        change = new Color(end.R - start.R, end.G - start.G, end.B - start.B, end.A - start.A);
}

internal sealed class IntPlugin : TweenPlugin<int>
{
    public static readonly IntPlugin Instance = new();

    public override int Add(int a, int b) => a + b;

    /// <summary>
    /// Works in double because float cannot hold every large int exactly. Ties round away from
    /// zero, unlike the float plugin: 0 to 5 at t = 0.5 gives 3.
    /// </summary>
    public override int Evaluate(int start, int change, float t, bool snapping) =>
        (int)Math.Round(start + (double)change * t, MidpointRounding.AwayFromZero);

    public override void Prepare(ref int start, ref int end, out int change) => change = end - start;
}
