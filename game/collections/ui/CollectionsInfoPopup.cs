/*
 * Shows the collections help and plays its picture animation on each opening. The sequencer is
 * reset while the popup initializes and played once initialization finishes, so the pictures start
 * from their reset state.
 */
using Quorvanta.Collections.Runtime;
using Engine.Tweening;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Collections;

/// <summary>How collections work, stacked over the album screen; its pictures pop in one after another.</summary>
public sealed class CollectionsInfoPopup : CollectionsPopupBase
{
    public UITools.InfoTweenSequencer? _infoTweenSequencer;
    public Sequence? _infoTweenSequence;

    public static CollectionsInfoPopup? Instance => SingleInstance<CollectionsInfoPopup>.Instance;

    protected override void Awake() => SingleInstance<CollectionsInfoPopup>.TryClaim(this);

    protected override void OnDestroy()
    {
        SingleInstance<CollectionsInfoPopup>.Release(this);
        base.OnDestroy();
    }

    public override bool CanBeShownOverPopup() => true;

    protected override PopupInitializationError TryInitializePopup()
    {
        // Runs ahead of the play step in OnFinishInitialize; initialization itself reports no
        // error in any case.
        _infoTweenSequencer?.Reset();
        return PopupInitializationError.None;
    }

    protected override void OnFinishInitialize()
    {
        base.OnFinishInitialize();
        PlayInfoSequence();
    }

    public void PlayInfoSequence()
    {
        // A sequence still running is completed first, so that two never animate the same pictures
        // at once.
        if (_infoTweenSequence is { IsActive: true }) _infoTweenSequence.Complete();
        _infoTweenSequence = _infoTweenSequencer?.Play();
    }
}
