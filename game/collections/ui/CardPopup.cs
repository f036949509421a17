/*
 * Shows a single card large by passing album state, set and card on to its card view, which also
 * does the stepping and wrap-around when an arrow is clicked. Initialize has to run before the
 * arrows have a set to step through.
 */
using Quorvanta.Collections.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Collections;

/// <summary>One card shown large, with arrows to the previous and next card of its set (wrapping around).</summary>
public sealed class CardPopup : CollectionsPopupBase
{
    public CardView? _cardView;

    public static CardPopup? Instance => SingleInstance<CardPopup>.Instance;

    protected override void Awake() => SingleInstance<CardPopup>.TryClaim(this);

    protected override void OnDestroy()
    {
        // Pairs with the claim in Awake; the base call must stay, since this override replaces the
        // base clean-up.
        SingleInstance<CardPopup>.Release(this);
        base.OnDestroy();
    }

    public void Initialize(AlbumStateDto? albumState, FirestoreCardSetData? cardSetData, FirestoreCardData? cardData) =>
        _cardView?.Initialize(albumState, cardSetData, cardData);

    public override bool CanBeShownOverPopup() => true;

    public void OnPreviousCardButtonClicked()
    {
        CollectionsScreens.PlayOk();
        _cardView?.ShowPreviousCardInSet();
    }

    public void OnNextCardButtonClicked()
    {
        CollectionsScreens.PlayOk();
        _cardView?.ShowNextCardInSet();
    }
}
