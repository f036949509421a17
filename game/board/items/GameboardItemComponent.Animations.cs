using System.Numerics;
using Engine.Core;
using Engine.Tweening;

namespace Brewnix.Gameboard;

/// <summary>
/// The item's animations. All act on the picture; R is its rest scale and P its rest position, both taken
/// when the look was last refreshed.
/// </summary>
public partial class GameboardItemComponent
{
    private float _tmpScale = 1f;
    private Vector2 _tmpLocalPos;
    private Tween? _mergeableSeq;
    private Tween? _availableSeq;

    /// <summary>The running hint (or choose, scale, merge) animation, if any.</summary>
    public Tween? MergeableSeq => _mergeableSeq is { IsActive: true } t ? t : null;

    public bool IsMergeableAnimationPlaying => MergeableSeq != null;

    private Transform? Picture => itemSpriteRenderer?.Transform;

    /// <summary>A short grow and shrink when the item is chosen.</summary>
    public void ShowChooseAnimation()
    {
        KillMergeSequence();
        KillAvailableSequence();
        var picture = Picture;
        if (picture == null) return;
        var r = _tmpScale;
        _mergeableSeq = Tween.Sequence()
            .Append(picture.DoScale(1.15f * r, 0.2f))
            .Append(picture.DoScale(r, 0.2f))
            .SetLink(SceneObject);
    }

    /// <summary>The hint: a nudge towards <paramref name="towardTo"/> with a grow, back and again, until stopped.</summary>
    public void ShowMergeableAnimation(Transform towardTo)
    {
        KillMergeSequence();
        var picture = Picture;
        if (picture == null) return;
        var r = _tmpScale;
        var p = _tmpLocalPos;
        var offset = towardTo.Position - Transform.Position;
        var d = offset.Length() < 1e-5f ? Vector2.Zero : Vector2.Normalize(offset);
        _mergeableSeq = Tween.Sequence()
            .Append(picture.DoLocalMove(p + 0.1f * d, 0.5f).SetEase(Ease.InOutQuart))
            .Join(picture.DoScale(1.25f * r, 0.5f))
            .Append(picture.DoLocalMove(p, 0.5f))
            .Join(picture.DoScale(r, 0.5f))
            .SetLoops(-1)
            .SetLink(SceneObject);
    }

    /// <summary>Stops a running hint and puts the picture back at rest.</summary>
    public void StopMergeableAnimation()
    {
        if (MergeableSeq == null) return;
        KillMergeSequence();
        KillAvailableSequence();
        var picture = Picture;
        if (picture == null) return;
        picture.LocalScale = new Vector2(_tmpScale);
        picture.LocalPosition = _tmpLocalPos;
    }

    /// <summary>A squash, stretch and hop, three times: "this one is available".</summary>
    public void ShowAvailableAnimation()
    {
        KillAvailableSequence();
        var picture = Picture;
        if (picture == null) return;
        var r = _tmpScale;
        _availableSeq = Tween.Sequence()
            .Append(picture.DoScale(new Vector2(1.3f * r, 0.7f * r), 0.3f))
            .Append(picture.DoScale(new Vector2(0.9f * r, 1.1f * r), 0.2f))
            .Append(picture.DoLocalJump(_tmpLocalPos, 0.2f, 1, 0.3f).SetEase(Ease.InCubic))
            .Append(picture.DoScale(new Vector2(1.2f * r, 0.8f * r), 0.15f))
            .Append(picture.DoScale(r, 0.2f))
            .SetLoops(3)
            .SetLink(SceneObject);
    }

    /// <summary>An attention bounce with a pause, until stopped.</summary>
    public void ShowScaleAnimation()
    {
        KillMergeSequence();
        var picture = Picture;
        if (picture == null) return;
        var r = _tmpScale;
        _mergeableSeq = Tween.Sequence()
            .Append(picture.DoScale(1.25f * r, 0.5f))
            .Append(picture.DoScale(r, 0.2f))
            .Append(picture.DoScale(1.2f * r, 0.2f))
            .Append(picture.DoScale(r, 0.2f))
            .Append(picture.DoScale(1.1f * r, 0.15f))
            .Append(picture.DoScale(r, 0.15f))
            .AppendInterval(1.5f)
            .SetLoops(-1)
            .SetLink(SceneObject);
    }

    /// <summary>A new item of a merge pops in: big at once, then bouncing down to rest.</summary>
    public void ShowMergeAnimation()
    {
        var picture = Picture;
        if (picture == null) return;
        KillMergeSequence();
        picture.LocalScale = new Vector2(1.3f * _tmpScale);
        _mergeableSeq = picture.DoScale(_tmpScale, 0.5f).SetEase(Ease.OutBounce).SetLink(SceneObject);
    }

    public void KillMergeSequence()
    {
        _mergeableSeq?.Complete();
        _mergeableSeq?.Kill();
        _mergeableSeq = null;
    }

    public void KillAvailableSequence()
    {
        _availableSeq?.Complete();
        _availableSeq?.Kill();
        _availableSeq = null;
    }
}
