using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.UI.Runtime;

/// <summary>What a fly view flies: a sprite, or a template built once for each copy.</summary>
public readonly struct FlyIcon
{
    private FlyIcon(Sprite? sprite, Prefab? template)
    {
        Sprite = sprite;
        Template = template;
    }

    public Sprite? Sprite { get; }

    public Prefab? Template { get; }

    public static FlyIcon FromSprite(Sprite sprite) => new(sprite ?? throw new ArgumentNullException(nameof(sprite)), null);

    public static FlyIcon FromTemplate(Prefab template) => new(null, template ?? throw new ArgumentNullException(nameof(template)));

    public static implicit operator FlyIcon(Sprite sprite) => FromSprite(sprite);

    public static implicit operator FlyIcon(Prefab template) => FromTemplate(template);
}

/// <summary>
/// The fly-to-counter animation: copies of an icon hop out to scattered points around the start, then
/// jump to the end and shrink away there; several copies spin as they go. <see cref="ShowFlyItem"/>
/// returns the flight's sequence, to which callers append their own steps (crediting the counter,
/// destroying the view). A scene change completes the latest flight at once, callbacks included.
/// </summary>
public sealed class FlyItemView : SceneBehaviour
{
    public float _maxRandomAngle = 20f;

    /// <summary>The maximum offset from the start position that each individual fly item can be placed as percentage of the distance between start and end position.</summary>
    public float _maxRandomDistanceFromStartPositionAsPercentage = 0.075f;

    public float _jumpToOffsetDuration = 0.5f;
    public float _jumpToEndPositionDuration = 1.2f;
    public float _jumpToEndPositionDelay = 0.25f;
    public Ease _scaleOutEaseType = Ease.InCirc;
    public float _rotationDuration = 5f;
    public int _defaultAmount = 1;
    public int _maximumAmount = 20;

    /// <summary>The maximum percentage that the duration of various tweens can be jittered by.</summary>
    public float _jitterMaxPercentage = 0.1f;

    private const float OffsetJumpPower = 1f;
    private const float EndJumpPower = 2f;

    private Sequence? _sequence;

    /// <summary>The local scale of each copy of the next flight.</summary>
    public Vector2 WithScale { get; set; } = Vector2.One;

    /// <summary>The latest flight, or null.</summary>
    public Sequence? CurrentSequence => _sequence;

    /// <summary>A view the size of one icon under <paramref name="parent"/> (a canvas object).</summary>
    public static FlyItemView Create(SceneObject parent, Vector2 iconSize, string name = "FlyItemView")
    {
        var rect = UIRect.Create(name, parent);
        rect.SizeDelta = iconSize;
        return rect.SceneObject.AddComponent<FlyItemView>();
    }

    protected override void Awake() => SceneManagerHelper.OnSceneChangeBeginEvent += CompleteOnSceneChange;

    protected override void OnDestroy() => SceneManagerHelper.OnSceneChangeBeginEvent -= CompleteOnSceneChange;

    private void CompleteOnSceneChange() => _sequence?.Complete();

    public void SetMaxRandomDistanceFromStartPositionAsPercentage(float value) => _maxRandomDistanceFromStartPositionAsPercentage = value;

    /// <summary>
    /// Flies min(<paramref name="amount"/> or the default, the maximum) copies from <paramref name="startPosition"/>
    /// to <paramref name="endPosition"/> (world positions of the view's canvas). A negative duration takes
    /// the view's own value. The returned sequence plays at once; append callbacks to it right away.
    /// </summary>
    public Sequence ShowFlyItem(FlyIcon flyIcon, Vector2 startPosition, Vector2 endPosition, int? amount = null,
        float jumpToEndPositionDuration = -1f, float jumpToOffsetDuration = -1f)
    {
        Transform.Position = startPosition;
        var count = Math.Min(amount ?? _defaultAmount, _maximumAmount);
        var outer = Tween.Sequence();
        if (count > 0)
        {
            var distance = Vector2.Distance(startPosition, endPosition);
            for (var i = 0; i < count; i++)
                outer.Insert(0f, FlyCopy(flyIcon, i, count, startPosition, endPosition, distance, jumpToEndPositionDuration, jumpToOffsetDuration));
        }
        _sequence = outer;
        return outer;
    }

    private Sequence FlyCopy(FlyIcon icon, int index, int count, Vector2 start, Vector2 end, float distance, float endDuration, float offsetDuration)
    {
        var copy = new SceneObject(string.Format("{0}_{1}", Name, index), SceneObject);
        var copyRect = UIRect.Of(copy);
        UIRect? instanceRect = null;
        if (icon.Sprite != null)
        {
            var image = copy.AddComponent<Image>();
            image.Sprite = icon.Sprite;
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            image.Enabled = true;
        }
        else if (icon.Template != null) instanceRect = UIRect.Of(SceneObject.Instantiate(icon.Template, copy));

        Fill(copyRect);
        if (instanceRect != null) Fill(instanceRect);

        var t = copy.Transform;
        t.Rotation = EngineRandom.Range(-_maxRandomAngle, _maxRandomAngle);
        var spin = EngineRandom.Value > 0.5f ? -360f : 360f;
        var radius = EngineRandom.Range(0f, distance * _maxRandomDistanceFromStartPositionAsPercentage);
        var direction = Vector2.Transform(Vector2.UnitY, Matrix3x2.CreateRotation(EngineRandom.Range(0, 360) * MathF.PI / 180f));
        var scatter = start + radius * direction;

        var d1 = GetJitteredValue(offsetDuration >= 0 ? offsetDuration : _jumpToOffsetDuration);
        var d2 = GetJitteredValue(endDuration >= 0 ? endDuration : _jumpToEndPositionDuration);
        var delay = GetJitteredValue(_jumpToEndPositionDelay);

        var sequence = Tween.Sequence()
            .Append(t.DoJump(scatter, OffsetJumpPower, 1, d1))
            .Append(t.DoJump(end, EndJumpPower, 1, d2).SetDelay(delay))
            // Joined to the second leg with its own delay: the shrink starts one delay after that leg.
            .Join(t.DoScale(Vector2.Zero, d2).SetEase(_scaleOutEaseType).SetDelay(delay));
        sequence.AppendCallback(() => HideCopy(copy, icon.Sprite != null));
        if (count != 1)
        {
            var total = d1 + d2 + delay;
            sequence.Insert(0f, t.DoBlendableLocalRotateBy(spin * total / _rotationDuration, total));
        }
        return sequence;
    }

    // Fills its parent, at the flight's scale, unrotated.
    private void Fill(UIRect rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f);
        rect.SizeDelta = Vector2.Zero;
        rect.Transform.LocalScale = WithScale;
        rect.Transform.LocalPosition = Vector2.Zero;
        rect.Transform.LocalRotation = 0f;
    }

    private static void HideCopy(SceneObject copy, bool isSprite)
    {
        if (!SceneObject.IsAlive(copy)) return;
        if (isSprite)
        {
            var image = copy.GetComponent<Image>();
            if (image != null) image.Enabled = false;
        }
        else SceneObjectUtils.RemoveAllChildren(copy.Transform);
    }

    private float GetJitteredValue(float value) => value * (1f + EngineRandom.Range(-_jitterMaxPercentage, _jitterMaxPercentage));
}
