/*
 * Runs one pop-out animation at a time on a separate renderer, with a flag that blocks taps until
 * the closing callback hides the picture again.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Tweening;

namespace Brewnix.Cafe;

/// <summary>A tap pops a random picture out of the object: it grows, wobbles, stays <see cref="delayKill"/> seconds and shrinks away; taps meanwhile do nothing.</summary>
public class CafeInteractionGenerate : SceneBehaviour, IPointerClickHandler
{
    public SpriteRenderer? generatedSpriteRenderer;
    public Sprite[] generatedSprites = [];
    public float delayKill = 3f;
    protected bool _isShowing;
    protected Sequence? _animSeq;
    /// <summary>
    /// Full size of the picture, read at the first pop; zero means not read yet.
    /// </summary>
    protected Vector2 _defaultScale = Vector2.Zero;

    public bool IsShowing => _isShowing;

    public void OnPointerClick(PointerEventData eventData) => Generate();

    public void Generate()
    {
        if (_isShowing || generatedSpriteRenderer == null) return;
        _isShowing = true;
        var renderer = generatedSpriteRenderer;
        if (generatedSprites.Length > 0) renderer.Sprite = generatedSprites[EngineRandom.Range(0, generatedSprites.Length)];
        var obj = renderer.SceneObject;
        obj.SetActive(true);
        var t = obj.Transform;
        // Read once, and before the scale is zeroed: each pop ends at scale zero, so a later
        // reading would lose the full size.
        if (_defaultScale == Vector2.Zero) _defaultScale = t.LocalScale;
        t.LocalScale = Vector2.Zero;
        var angle = t.LocalRotation;
        // The wobble ends on the starting angle, so repeated pops do not add up to a turn. With
        // the default delay the whole run takes 1.3 + 3 + 0.2 = 4.5 seconds.
        _animSeq = Tween.Sequence()
            .Append(t.DoScale(_defaultScale, 0.5f))
            .Append(t.DoLocalRotate(angle + 10f, 0.1f))
            .Append(t.DoLocalRotate(angle - 10f, 0.2f))
            .Append(t.DoLocalRotate(angle + 10f, 0.2f))
            .Append(t.DoLocalRotate(angle - 10f, 0.2f))
            .Append(t.DoLocalRotate(angle, 0.1f))
            .AppendInterval(delayKill)
            .Append(t.DoScale(Vector2.Zero, 0.2f))
            .AppendCallback(() =>
            {
                obj.SetActive(false);
                _isShowing = false;
            });
    }

    /// <summary>
    /// Stops a running sequence so that its steps do not touch the picture after this component is
    /// destroyed.
    /// </summary>
    protected override void OnDestroy() => _animSeq?.Kill();
}
