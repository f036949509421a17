using System.Numerics;
using Engine.Core;

namespace Engine.Tweening;

/// <summary>
/// Curves that wobble around the start value and come back to it: the change is ignored and the end
/// value is the start value. They take the tween's eased fraction (Linear by default).
/// </summary>
internal abstract class OffsetPlugin<T> : TweenPlugin<T> where T : struct
{
    public override void Prepare(ref T start, ref T end, out T change)
    {
        end = start;
        change = default;
    }

    protected static float Fraction(float t) => t > 1f ? t - MathF.Floor(t) : t < 0f ? 0f : t;
}

/// <summary>A random shake: a zig-zag through points on alternating sides, shrinking towards the end when fading out.</summary>
internal sealed class ShakeVector2Plugin : OffsetPlugin<Vector2>
{
    private readonly Vector2[] _points;

    public ShakeVector2Plugin(float duration, Vector2 strength, int vibrato, float randomness, bool fadeOut)
    {
        var count = Math.Max(2, (int)MathF.Round(Math.Max(1, vibrato) * duration));
        _points = new Vector2[count];
        var angle = EngineRandom.Range(0f, 360f);
        for (var k = 0; k < count - 1; k++)
        {
            if (k > 0) angle += 180f + EngineRandom.Range(-randomness, randomness);
            var amplitude = fadeOut ? 1f - k / (float)(count - 1) : 1f;
            var radians = angle * MathF.PI / 180f;
            _points[k] = new Vector2(MathF.Cos(radians) * strength.X, MathF.Sin(radians) * strength.Y) * amplitude;
        }
        _points[count - 1] = Vector2.Zero;
    }

    public override Vector2 Add(Vector2 a, Vector2 b) => a + b;

    public override Vector2 Evaluate(Vector2 start, Vector2 change, float t, bool snapping)
    {
        var v = start + ZigZag(_points, Fraction(t));
        return snapping ? Snap(v) : v;
    }

    public override Vector2 Snap(Vector2 value) => new(MathF.Round(value.X), MathF.Round(value.Y));

    internal static Vector2 ZigZag(Vector2[] points, float t)
    {
        var s = t * points.Length;
        var k = Math.Min((int)s, points.Length - 1);
        var previous = k == 0 ? Vector2.Zero : points[k - 1];
        return Vector2.Lerp(previous, points[k], Math.Clamp(s - k, 0f, 1f));
    }
}

/// <summary>A shake of one value (an angle): alternating sides, each swing a little random in size.</summary>
internal sealed class ShakeFloatPlugin : OffsetPlugin<float>
{
    private readonly Vector2[] _points;

    public ShakeFloatPlugin(float duration, float strength, int vibrato, float randomness, bool fadeOut)
    {
        var count = Math.Max(2, (int)MathF.Round(Math.Max(1, vibrato) * duration));
        _points = new Vector2[count];
        var side = EngineRandom.Value > 0.5f ? 1f : -1f;
        var jitter = Math.Clamp(randomness / 180f, 0f, 1f);
        for (var k = 0; k < count - 1; k++)
        {
            var amplitude = fadeOut ? 1f - k / (float)(count - 1) : 1f;
            _points[k] = new Vector2(side * strength * amplitude * (1f - jitter * EngineRandom.Value), 0f);
            side = -side;
        }
    }

    public override float Add(float a, float b) => a + b;

    public override float Evaluate(float start, float change, float t, bool snapping)
    {
        var v = start + ShakeVector2Plugin.ZigZag(_points, Fraction(t)).X;
        return snapping ? MathF.Round(v) : v;
    }

    public override float Snap(float value) => MathF.Round(value);
}

/// <summary>
/// The punch curve: out towards the punch and back, swinging <c>vibrato</c> half-waves that die out by
/// the end; elasticity (0..1) scales the swings behind the start.
/// </summary>
internal readonly struct PunchCurve(int vibrato, float elasticity)
{
    private readonly int _halfWaves = Math.Max(1, vibrato);
    private readonly float _elasticity = Math.Clamp(elasticity, 0f, 1f);

    public float At(float t)
    {
        var f = (1f - t) * MathF.Sin(t * MathF.PI * _halfWaves);
        return f < 0 ? f * _elasticity : f;
    }
}

internal sealed class PunchVector2Plugin(Vector2 punch, int vibrato, float elasticity) : OffsetPlugin<Vector2>
{
    private readonly PunchCurve _curve = new(vibrato, elasticity);

    public override Vector2 Add(Vector2 a, Vector2 b) => a + b;

    public override Vector2 Evaluate(Vector2 start, Vector2 change, float t, bool snapping)
    {
        var v = start + punch * _curve.At(Fraction(t));
        return snapping ? Snap(v) : v;
    }

    public override Vector2 Snap(Vector2 value) => new(MathF.Round(value.X), MathF.Round(value.Y));
}

internal sealed class PunchFloatPlugin(float punch, int vibrato, float elasticity) : OffsetPlugin<float>
{
    private readonly PunchCurve _curve = new(vibrato, elasticity);

    public override float Add(float a, float b) => a + b;

    public override float Evaluate(float start, float change, float t, bool snapping)
    {
        var v = start + punch * _curve.At(Fraction(t));
        return snapping ? MathF.Round(v) : v;
    }

    public override float Snap(float value) => MathF.Round(value);
}

/// <summary>
/// A jump: the position moves straight to the end while <c>jumps</c> arcs of height <c>power</c> (along +Y)
/// ride on top of it, each up with an out-quad and down along its mirror.
/// </summary>
internal sealed class JumpPlugin : TweenPlugin<Vector2>
{
    private readonly float _power;
    private readonly int _halfArcs;

    public JumpPlugin(float power, int jumps)
    {
        _power = power;
        _halfArcs = 2 * Math.Max(1, jumps);
    }

    public override Vector2 Add(Vector2 a, Vector2 b) => a + b;

    public override Vector2 Evaluate(Vector2 start, Vector2 change, float t, bool snapping)
    {
        var v = start + change * t;
        var f = t > 1f ? t - MathF.Floor(t) : Math.Clamp(t, 0f, 1f);
        var h = f * _halfArcs;
        var k = Math.Min((int)h, _halfArcs - 1);
        var within = h - k;
        var up = (k & 1) == 0 ? within : 1f - within;
        v.Y += _power * (1f - (1f - up) * (1f - up));
        return snapping ? Snap(v) : v;
    }

    public override Vector2 Snap(Vector2 value) => new(MathF.Round(value.X), MathF.Round(value.Y));

    public override void Prepare(ref Vector2 start, ref Vector2 end, out Vector2 change) => change = end - start;
}
