using System.Numerics;
using Engine.Core;
using Engine.UI;
using Quorvanta.Localization.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.Gameboard;

/// <summary>
/// The frame of the board's own popups (storage, item info): the standard popup card with its coloured
/// header and title (a term, or set by the popup), a round close button on the header's right, and no body text or main button.
/// </summary>
public sealed class BoardPopupChrome
{
    private BoardPopupChrome(PopupFrame frame, Button close)
    {
        Frame = frame;
        Close = close;
    }

    public PopupFrame Frame { get; }

    /// <summary>The popup's root object (with its opacity group), inactive until shown.</summary>
    public SceneObject Content => Frame.Content;

    public SceneObject Card => Frame.Card.SceneObject;

    public Button Close { get; }

    private const float CloseSize = 96f;

    // From the header's right end to the close button's right edge.
    private const float CloseInset = 70f;

    public static BoardPopupChrome Build(SceneObject parent, Vector2 cardSize, string? titleTerm, Color headerColor)
    {
        var frame = PopupFrame.Build(parent, cardSize, BrnxTermKeys.Generic.Close, headerColor);
        frame.Body.SceneObject.SetActive(false);
        frame.Button.SceneObject.SetActive(false);
        if (titleTerm != null) LabelTextTarget.Localize(frame.Title, titleTerm);
        var header = frame.Title.SceneObject.Parent!;
        var close = BackButtonTarget.Mark(Ui.IconButton(header, "CloseButton", BoardArt.UiIcon("close"), ButtonKind.Secondary, CloseSize));
        UIRect.Of(close.SceneObject).Anchor(new Vector2(1, 0.5f));
        UIRect.Of(close.SceneObject).AnchoredPosition = new Vector2(-CloseInset, 0);
        // The title stays centred and clear of the close button on both sides; a long one shrinks (the frame's auto-size).
        var titleInset = CloseInset + CloseSize + 14;
        frame.Title.Rect.Stretch(titleInset, 10, titleInset, 10);
        return new BoardPopupChrome(frame, close);
    }
}
