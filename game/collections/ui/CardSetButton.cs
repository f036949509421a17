/*
 * Shows one card set as a tile and opens the set popup when tapped. Initialize stores the album
 * state and set, draws the fixed parts, then the progress; UpdateProgress can be called again
 * alone, because it reads the stored fields. Failures in these steps and in the click are logged
 * rather than thrown, so one bad tile does not stop its caller. PlayCompletionSequence is
 * separate: it resets the visuals at once and hands back the animation.
 */
using Engine.Core;
using Engine.Input;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Collections.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Collections;

/// <summary>
/// A card set's tile on the album screen: its picture, its title ribbon in the set colour, the owned/total bar
/// and the completed mark once its reward was claimed. A tap opens the card set popup at this set.
/// </summary>
public sealed class CardSetButton : SceneBehaviour, IPointerClickHandler
{
    public Image? _cardSetImage;
    public Image? _cardSetImageOutline;
    public ColorableTitleBanner? _cardSetNameBanner;
    public ProgressBar? _progressSlider;
    public Label? _progressText;
    public SceneObject? _cardSetIncompleteContainer;
    public SceneObject? _cardSetCompleteContainer;
    public float _scaleInCompletionAnimationDuration = 0.3f;
    public float _sliderCompletionAnimationDuration = 0.5f;
    public float _completeContainerScaleInCompletionAnimationDuration = 0.3f;
    public Ease _scaleInCompletionAnimationEase = Ease.OutBack;
    public Ease _sliderCompletionAnimationEase = Ease.OutCubic;
    public AlbumStateDto? _albumState;
    public FirestoreCardSetData? _cardSetData;

    /// <summary>
    /// The fields are stored first because both later steps read them. A null set makes
    /// InitializeView throw, so UpdateProgress is skipped and the exception ends up in the log.
    /// </summary>
    public void Initialize(AlbumStateDto? albumState, FirestoreCardSetData? cardSetData)
    {
        try
        {
            _albumState = albumState;
            _cardSetData = cardSetData;
            InitializeView();
            UpdateProgress();
        }
        catch (Exception e)
        {
            Logger.LogException(new CardSetButtonException("Error initializing CardSetButton for card set " + (cardSetData?.EngineId ?? "null") + ".", e));
        }
    }

    /// <summary>
    /// Throws when no set is stored; Initialize catches that, but a direct caller has to handle it.
    /// </summary>
    public void InitializeView()
    {
        var set = _cardSetData ?? throw new InvalidOperationException("No card set to show.");
        var color = CollectionsScreens.ParseColor(set.Color);
        if (_cardSetImage != null) _cardSetImage.Sprite = CollectionsSpriteAtlasResourceLoader.LoadSpriteForAlbum(_albumState?.AlbumId, set.LogoUrl);
        _cardSetNameBanner?.SetTitle(set.Title, color);
        if (_cardSetImageOutline != null) _cardSetImageOutline.OutlineColor = color;
    }

    public void UpdateProgress()
    {
        try
        {
            var (owned, total) = CountOwned(_albumState, _cardSetData);
            if (_progressText != null) _progressText.Text = string.Format("{0}/{1}", owned, total);
            // The cast forces a fractional division: 4 of 9 gives about 0.44, where integers would
            // give 0. An empty set shows an empty bar instead of dividing by zero.
            if (_progressSlider != null) _progressSlider.Value = total == 0 ? 0 : Math.Clamp(owned / (float)total, 0f, 1f);
            // The mark follows the claimed reward, not ownership: a set at 9/9 whose reward is
            // unclaimed still has it hidden. A missing id or album state counts as unclaimed.
            var claimed = _cardSetData?.EngineId is { } id && _albumState != null && _albumState.ClaimedCardSets.Contains(id);
            _cardSetCompleteContainer?.SetActive(claimed);
        }
        catch (Exception e)
        {
            Logger.LogException(new CardSetButtonException("Error updating progress for CardSetButton for card set " + (_cardSetData?.EngineId ?? "null") + ".", e));
        }
    }

    /// <summary>How many of the set's cards the album state owns, and how many the set has.</summary>
    public static (int Owned, int Total) CountOwned(AlbumStateDto? albumState, FirestoreCardSetData? set)
    {
        // A null set or card list is treated as empty, giving (0, 0).
        var cards = set?.Cards ?? [];
        // Counts card entries, not copies, so duplicates of one card add only one. Null entries
        // and cards without an id count as not owned but still belong to the total.
        var owned = cards.Count(c => c?.EngineId is { } id && albumState != null && albumState.IsCardOwnedInAlbum(id));
        return (owned, cards.Count);
    }

    public void OnPointerClick(PointerEventData eventData) => OnClick();

    public void OnClick()
    {
        try
        {
            CollectionsScreens.PlayOk();
            var popup = CardSetsPopup.Instance ?? throw new InvalidOperationException("No card set popup in the scene.");
            PopupManagerController.Instance?.ShowPopup(popup, true);
            // This only records the id; the popup scrolls to it, and clears it, in
            // OnFinishInitialize.
            popup.SnapToCardSetPage(_cardSetData?.EngineId);
        }
        catch (Exception e)
        {
            Logger.LogException(new CardSetButtonException("Error showing CardSetPopup for card set " + (_cardSetData?.EngineId ?? "null") + ".", e));
        }
    }

    /// <summary>The completion: the tile pops in, its bar fills, the completed mark pops in with its tick, then the closing chord.</summary>
    public Sequence PlayCompletionSequence()
    {
        // Applied as soon as the method is called, not when the sequence plays, so the tile stays
        // invisible until the first scale tween runs.
        Transform.LocalScale = System.Numerics.Vector2.Zero;
        if (_cardSetCompleteContainer != null)
        {
            // Scaled to zero before being activated, so the mark does not flash at full size ahead
            // of its own pop-in.
            _cardSetCompleteContainer.Transform.LocalScale = System.Numerics.Vector2.Zero;
            _cardSetCompleteContainer.SetActive(true);
        }
        if (_progressSlider != null) _progressSlider.Value = 0;
        var sounds = CollectionsSoundEffectsManager.Instance;
        var sequence = Tween.Sequence();
        sequence.AppendCallback(() => sounds?.PlayCardSetCompleteBeginSound(true));
        sequence.Append(Transform.DoScale(1f, _scaleInCompletionAnimationDuration).SetEase(_scaleInCompletionAnimationEase));
        if (_progressSlider != null)
        {
            // The local keeps the tween's getter and setter on the slider that was checked for
            // null, even if the field changes later.
            var slider = _progressSlider;
            sequence.Append(Tween.To(() => slider.Value, v => slider.Value = v, 1f, _sliderCompletionAnimationDuration).SetEase(_sliderCompletionAnimationEase));
        }
        // Placed after the bar and before the mark's scale tween, so the tick sounds as the mark
        // starts to grow. It is added even when there is no mark to show.
        sequence.AppendCallback(() => sounds?.PlayCheckmarkSound(true));
        if (_cardSetCompleteContainer != null)
            sequence.Append(_cardSetCompleteContainer.Transform.DoScale(1f, _completeContainerScaleInCompletionAnimationDuration).SetEase(_scaleInCompletionAnimationEase));
        sequence.AppendCallback(() => sounds?.PlayCardSetCompleteEndSound(true));
        return sequence;
    }

    /// <summary>A tile failed to build, refresh or open its popup; only logged.</summary>
    public sealed class CardSetButtonException(string message, Exception? inner = null) : Exception(message, inner);
}
