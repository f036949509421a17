using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;

namespace Quorvanta.UI.Runtime;

/// <summary>
/// An endless gentle float of a decorative element around its resting pose while it is enabled: out to
/// a diagonal offset and back, and independently a swing to a random side of its resting angle, each
/// cycle with fresh random signs. Enabling it again starts from the resting pose.
/// </summary>
public sealed class MotionIdleFloatingElement : SceneBehaviour
{
    /// <summary>Must be positive; the sign is chosen at random per animation.</summary>
    public float _minRotationDegreesOffset = 5f;
    public float _maxRotationDegreesOffset = 15f;

    /// <summary>A percentage of the element's size (along its shortest edge if it is not square).</summary>
    public float _minRelativePositionOffset = 0.15f;
    public float _maxRelativePositionOffset = 0.15f;

    /// <summary>Will be scaled according to how much the element moves and rotates per-animation.</summary>
    public float _minRotateDuration = 15f;
    public float _minMoveDuration = 9f;
    public float _maxRotateDuration = 20f;
    public float _maxMoveDuration = 12f;
    public Ease _rotateEase = Ease.InOutSine;
    public Ease _moveEase = Ease.InOutSine;

    private const float SameRotationDot = 0.999999f;

    private UIRect? _transform;
    private Vector2 _initialPosition;
    private float _initialRotation;
    private Sequence? _moveSequence;
    private Sequence? _rotateSequence;
    // Draws the offsets; the signs come from the engine's shared generator.
    private readonly Random _random = EngineRandom.NewGenerator();

    protected override void Awake()
    {
        _transform = UIRect.Of(SceneObject);
        _initialPosition = Transform.LocalPosition;
        _initialRotation = Transform.LocalRotation;
    }

    protected override void OnEnable()
    {
        StopSequences();
        ResetProperties();
        Move();
        Rotate();
    }

    protected override void OnDisable() => StopSequences();

    private void StopSequences()
    {
        _moveSequence?.Kill();
        _moveSequence = null;
        _rotateSequence?.Kill();
        _rotateSequence = null;
    }

    private void ResetProperties()
    {
        Transform.LocalPosition = _initialPosition;
        Transform.LocalRotation = _initialRotation;
    }

    private void Move()
    {
        var size = _transform!.Size;
        var side = MathF.Min(size.X, size.Y);
        var m = _minRelativePositionOffset + (_maxRelativePositionOffset - _minRelativePositionOffset) * NextFraction();
        var target = new Vector2(_initialPosition.X + GetRandomSign() * side * m, _initialPosition.Y + GetRandomSign() * side * m);
        var away = side > 0 ? Math.Clamp(Vector2.Distance(Transform.LocalPosition, _initialPosition) / side, 0f, 1f) : 0f;
        var duration = _minMoveDuration + (_maxMoveDuration - _minMoveDuration) * away;
        _moveSequence = Tween.Sequence()
            .Append(Transform.DoLocalMove(target, duration).SetEase(_moveEase))
            .Append(Transform.DoLocalMove(_initialPosition, duration).SetEase(_moveEase))
            .OnComplete(Move);
    }

    private void Rotate()
    {
        if (Mathf.Approximately(_minRotationDegreesOffset, _maxRotationDegreesOffset) && Mathf.Approximately(_minRotationDegreesOffset, 0f)) return;
        var angle = (_minRotationDegreesOffset + (_maxRotationDegreesOffset - _minRotationDegreesOffset) * NextFraction()) * GetRandomSign();
        var turned = _maxRotationDegreesOffset > 0
            ? Math.Clamp(AngleBetween(Transform.LocalRotation, _initialRotation) / _maxRotationDegreesOffset, 0f, 1f)
            : 0f;
        var duration = _minRotateDuration + (_maxRotateDuration - _minRotateDuration) * turned;
        _rotateSequence = Tween.Sequence()
            .Append(Transform.DoLocalRotate(_initialRotation + angle, duration, RotateMode.Fast).SetEase(_rotateEase))
            .OnComplete(Rotate);
    }

    // The angle in degrees between two turns about the view axis, as between their rotations.
    private static float AngleBetween(float degreesA, float degreesB)
    {
        var a = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degreesA * MathF.PI / 180f);
        var b = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degreesB * MathF.PI / 180f);
        var dot = MathF.Abs(Quaternion.Dot(a, b));
        return dot > SameRotationDot ? 0f : 2f * MathF.Acos(MathF.Min(dot, 1f)) * 180f / MathF.PI;
    }

    // A random fraction in [0, 1): offsets between the minimum and the maximum.
    private float NextFraction() => (float)_random.NextDouble();

    private static float GetRandomSign() => EngineRandom.Value > 0.5f ? 1f : -1f;
}
