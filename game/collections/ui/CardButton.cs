/*
 * Turns a tap on a card into a CardPopup filled with the album, set and card data this view holds.
 */
using Quorvanta.Collections.Runtime;
using Engine.Input;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Collections;

/// <summary>A card on a set page: tapping it opens the card popup on this card.</summary>
public sealed class CardButton : CardView, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData) => OnClick();

    public void OnClick()
    {
        try
        {
            CollectionsScreens.PlayOk();
            // A missing popup is thrown here so that the catch below logs it with the card's id,
            // just like a failure in Initialize or ShowPopup.
            var popup = CardPopup.Instance ?? throw new InvalidOperationException("No card popup in the scene.");
            popup.Initialize(_albumState, _cardSetData, _cardData);
            PopupManagerController.Instance?.ShowPopup(popup, true);
        }
        catch (Exception e)
        {
            Logger.LogException(new CardViewBaseException("Error showing CardPopup for card " + (_cardData?.EngineId ?? "null") + ".", e));
        }
    }
}
