/*
 * Moves an object around a fixed reference point by sampling smooth noise over game time. Start
 * stores that point and two random noise offsets, and Update then recomputes the position from
 * them each frame.
 */
using System.Numerics;
using Engine.Core;

namespace Brewnix.Cafe;

/// <summary>Drifts the object on a smooth random path within half an amplitude of its start, along its own up and right axes.</summary>
public class WiggleComponent : SceneBehaviour
{
    public float _amplitudeX = 1f;
    public float _frequencyX = 1f;
    public float _amplitudeY = 1f;
    public float _frequencyY = 1f;
    protected Transform? _objectToBob;
    protected Vector2 _refPos;
    protected float _xRand;
    protected float _yRand;

    public Vector2 ReferencePosition => _refPos;

    /// <summary>Makes <paramref name="obj"/> drift with these amplitudes and frequencies.</summary>
    public static WiggleComponent Add(SceneObject obj, float amplitudeX, float amplitudeY, float frequencyX, float frequencyY) =>
        obj.AddComponent<WiggleComponent>(w =>
        {
            w._amplitudeX = amplitudeX;
            w._amplitudeY = amplitudeY;
            w._frequencyX = frequencyX;
            w._frequencyY = frequencyY;
        });

    protected override void Start()
    {
        _objectToBob = Transform;
        _refPos = Transform.LocalPosition;
        // Random starting places in the noise keep objects with equal settings from drifting in
        // step.
        _xRand = EngineRandom.Range(0f, 1f) * 100f;
        _yRand = EngineRandom.Range(0f, 1f) * 100f;
    }

    protected override void Update()
    {
        if (_objectToBob == null) return;
        var t = GameTime.Time;
        // The two axes read different lines through the noise, so their movements are not copies
        // of each other.
        var nx = PerlinNoise.Sample(t * _frequencyX + _xRand, 1f);
        var ny = PerlinNoise.Sample(1f, t * _frequencyY + _yRand);
        // The rotation is in degrees and the trigonometry needs radians.
        var angle = _objectToBob.LocalRotation * MathF.PI / 180f;
        var right = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var up = new Vector2(-MathF.Sin(angle), MathF.Cos(angle));
        // Noise of 0..1 is centred by subtracting 0.5: amplitude 0.6 with noise 0.25 gives 0.6 *
        // -0.25 = -0.15. Starting from the reference point each time prevents accumulated error,
        // but it also overwrites a local position set elsewhere.
        _objectToBob.LocalPosition = _refPos + up * (_amplitudeY * (ny - 0.5f)) + right * (_amplitudeX * (nx - 0.5f));
    }
}
