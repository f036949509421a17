/*
 * Stages the visuals for one completed set or album. Initialize puts everything into a hidden
 * starting state and may store the gift type, PlayGiftAnimation then reveals the matching tile or
 * panel, and SetOpened adds particles and the caption. Both later steps branch on the stored
 * _giftType, so the type has to arrive through Initialize first. The tweens grow things from the
 * scales set beforehand, which makes the reset necessary between gifts.
 */
using Quorvanta.Collections.Runtime;
using System.Numerics;
using Engine.Core;
using Engine.Particles;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Gifts.Runtime;

namespace Brewnix.Collections;

/// <summary>The completed-collection popup's gift: the completed set's tile, or the album panel whose bar counts up to full.</summary>
public sealed class CompletedCollectionGiftView : GiftViewBase
{
    public CardSetButton? _cardSetView;
    public Label? _cardSetCompletionText;
    public Transform? _albumView;
    public Transform? _albumCompleteCheckmark;
    public ProgressBar? _albumCompletionSlider;
    public Label? _albumTitleText;
    public Label? _albumProgressText;
    public Label? _albumCompletionText;
    public float _cardSetCompletionTextInAnimationDuration = 0.3f;
    public Ease _cardSetCompletionTextInAnimationEase = Ease.OutBack;
    public float _albumInitialScaleInDuration = 0.25f;
    public float _albumInitialScaleInScale = 0.8f;
    public float _albumFinalScaleInDuration = 2f;
    public float _albumCheckmarkScaleInDuration = 0.3f;
    public float _albumCompletionTextInAnimationDuration = 0.3f;
    public Ease _albumInitialScaleInEase = Ease.InBack;
    public Ease _albumFinalScaleInEase = Ease.OutBack;
    public Ease _albumCheckmarkScaleInEase = Ease.OutBack;
    public Ease _albumCompletionTextInAnimationEase = Ease.OutBack;
    /// <summary>
    /// Decides which branch the animation and the opened state take; Initialize replaces it only
    /// when given a type, so resets with null leave it alone.
    /// </summary>
    public CompletedCollectionGiftPopup.CollectionsGiftType _giftType;
    public ParticleEmitter? _completionParticles;

    public void Initialize(CompletedCollectionGiftPopup.CollectionsGiftType? giftType)
    {
        // Tile and panel return to full scale but inactive, whereas captions and checkmark go to
        // zero scale, since those are later grown to 1 by a tween.
        if (_cardSetView != null)
        {
            _cardSetView.Transform.LocalScale = Vector2.One;
            _cardSetView.SceneObject.SetActive(false);
        }
        if (_albumView != null)
        {
            _albumView.LocalScale = Vector2.One;
            _albumView.SceneObject.SetActive(false);
        }
        Hide(_cardSetCompletionText);
        if (_albumCompleteCheckmark != null) _albumCompleteCheckmark.LocalScale = Vector2.Zero;
        Hide(_albumCompletionText);
        _completionParticles?.Stop();
        // The pattern matches any non-null value, so None is stored too, while null leaves the
        // earlier type in place.
        if (giftType is { } type) _giftType = type;
    }

    private static void Hide(Label? label)
    {
        if (label == null) return;
        label.Transform.LocalScale = Vector2.Zero;
        label.SceneObject.SetActive(false);
    }

    public override Task SetUnopened(string giftId)
    {
        // Only the visuals are reset here, because the type was chosen before and
        // PlayGiftAnimation still needs it.
        Initialize(null);
        return Task.CompletedTask;
    }

    public Sequence PlayGiftAnimation(string giftId)
    {
        switch (_giftType)
        {
            case CompletedCollectionGiftPopup.CollectionsGiftType.Album:
                return PlayAlbumCompleteSequence(giftId);
            case CompletedCollectionGiftPopup.CollectionsGiftType.CardSet:
                return PlayCardSetCompleteSequence(giftId);
            default:
                // An unknown type yields an empty sequence instead of null, so the caller can
                // chain or await it like the others.
                CompletedCollectionGiftPopup.Log(new CompletedCollectionGiftViewException("Gift " + giftId + " is not a card set or album ID."));
                return Tween.Sequence();
        }
    }

    public Sequence PlayCardSetCompleteSequence(string cardSetId)
    {
        if (_cardSetView == null) return Tween.Sequence();
        var controller = CollectionsScreens.Controller;
        // The tile is filled from the current album state and the set's data, either of which is
        // null without a controller; the tile itself builds the sequence that is returned.
        _cardSetView.SceneObject.SetActive(true);
        _cardSetView.Initialize(controller?.CurrentAlbumState, controller?.GetFirestoreCardSetData(cardSetId));
        return _cardSetView.PlayCompletionSequence();
    }

    public Sequence PlayAlbumCompleteSequence(string albumId)
    {
        var controller = CollectionsScreens.Controller;
        // Title and total come from the controller's current album. Without a controller the total
        // is 0 and the text reads "0/0".
        var total = controller?.GetTotalCardsInCurrentAlbum() ?? 0;
        if (_albumTitleText != null) _albumTitleText.Text = controller?.CurrentAlbumConfiguration?.Title ?? "";
        if (_albumProgressText != null) _albumProgressText.Text = string.Format("0/{0}", total);
        var sequence = Tween.Sequence();
        if (_albumView == null) return sequence;
        var panel = _albumView;
        panel.SceneObject.SetActive(true);
        var sounds = CollectionsSoundEffectsManager.Instance;
        sequence.AppendCallback(() => sounds?.PlayAlbumCompleteSound(true));
        // Panel, checkmark and bar are put at their start values while the sequence is being
        // built, so no finished state shows before the first tween runs.
        panel.LocalScale = Vector2.Zero;
        if (_albumCompleteCheckmark != null) _albumCompleteCheckmark.LocalScale = Vector2.Zero;
        if (_albumCompletionSlider != null) _albumCompletionSlider.Value = 0;
        // The panel grows in two stages: with the default values it reaches 0.8 after 0.25 s, then
        // takes another 2 s to reach 1.
        sequence.Append(panel.DoScale(_albumInitialScaleInScale, _albumInitialScaleInDuration).SetEase(_albumInitialScaleInEase));
        sequence.Append(panel.DoScale(1f, _albumFinalScaleInDuration).SetEase(_albumFinalScaleInEase));
        if (_albumCompletionSlider != null)
        {
            var slider = _albumCompletionSlider;
            var progress = _albumProgressText;
            // Join starts the bar together with the second scale tween, and both share duration
            // and ease, so panel and bar arrive together at 2.25 s with the defaults. Placing
            // another Append before this line would tie the bar to that tween instead.
            sequence.Join(Tween.To(() => slider.Value, v =>
            {
                slider.Value = v;
                // An OutBack ease overshoots its target, so v can pass 1 for a while. With 40
                // cards and v at 1.05 the product is 42, which AlbumProgress clamps to show
                // "40/40".
                if (progress != null) progress.Text = AlbumProgress(v, total);
            }, 1f, _albumFinalScaleInDuration).SetEase(_albumFinalScaleInEase));
        }
        if (_albumCompleteCheckmark != null)
        {
            // Counted back from the end so that the checkmark finishes with the panel: 0.25 + 2 -
            // 0.3 gives a start at 1.95 s and an end at 2.25 s. Insert uses this absolute time, so
            // the tweens already appended do not move.
            var at = _albumInitialScaleInDuration + _albumFinalScaleInDuration - _albumCheckmarkScaleInDuration;
            sequence.InsertCallback(at, () => sounds?.PlayCheckmarkSound(true));
            sequence.Insert(at, _albumCompleteCheckmark.DoScale(1f, _albumCheckmarkScaleInDuration).SetEase(_albumCheckmarkScaleInEase));
        }
        return sequence;
    }

    /// <summary>"{owned}/{total}" for a bar value: the value times the total, rounded half to even and kept within 0..total.</summary>
    public static string AlbumProgress(float barValue, int total) =>
        string.Format("{0}/{1}", Math.Clamp((int)Math.Round(barValue * total, MidpointRounding.ToEven), 0, total), total);

    public override async Task SetOpened(string giftId)
    {
        var sequence = Tween.Sequence();
        // Particles come first in the sequence and do not depend on the type, so they are started
        // even when the switch below only logs.
        _ = sequence.AppendCallback(() => _completionParticles?.Play());
        switch (_giftType)
        {
            case CompletedCollectionGiftPopup.CollectionsGiftType.CardSet:
                PopIn(sequence, _cardSetCompletionText, _cardSetCompletionTextInAnimationDuration, _cardSetCompletionTextInAnimationEase);
                break;
            case CompletedCollectionGiftPopup.CollectionsGiftType.Album:
                PopIn(sequence, _albumCompletionText, _albumCompletionTextInAnimationDuration, _albumCompletionTextInAnimationEase);
                break;
            default:
                CompletedCollectionGiftPopup.Log(new CompletedCollectionGiftViewException("Gift " + giftId + " is not a card set or album ID."));
                break;
        }
        // The link ties the sequence's life to this scene object, and cancelOnKill: false asks
        // that killing it should end the wait without a cancellation reaching the caller.
        _ = sequence.SetLink(SceneObject);
        await sequence.AsTask(cancelOnKill: false);
    }

    private static void PopIn(Sequence sequence, Label? caption, float duration, Ease ease)
    {
        if (caption == null) return;
        // Activation is a callback in the sequence, so the caption turns on just before its own
        // tween. It grows from the zero scale that Hide set; a caption already at 1 would appear
        // without any growth.
        sequence.AppendCallback(() => caption.SceneObject.SetActive(true));
        sequence.Append(caption.Transform.DoScale(1f, duration).SetEase(ease));
    }

    /// <summary>The view could not show a gift; only logged.</summary>
    public sealed class CompletedCollectionGiftViewException(string message) : Exception(message);
}
