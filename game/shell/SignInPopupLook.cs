/*
 * Builds the sign-in popup in code and connects it to a SignInPopupController. Create takes a
 * shared popup frame, adds a badge and a bottom column for the provider buttons, and passes each
 * button through ProviderButton for the same size, parent and icon placement. The controller is
 * added once the parts exist, and the clicks are bound to it last.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Brewnix.Shell;

/// <summary>The sign-in popup in the game's look: a short text and one button per provider (Apple's hidden here).</summary>
public static class SignInPopupLook
{
    public static SignInPopupController Create(SceneObject parent, string name = "SignInPopup")
    {
        var root = UIRect.Create(name, parent).Stretch();
        // The frame's own button becomes the Google button further down, so its term is given here
        // and it needs no Localize call like the other two.
        var frame = PopupFrame.Build(root.SceneObject, new Vector2(840, 900), AccountTerms.SignInGoogle, Style.Colors.Mint);
        LabelTextTarget.Localize(frame.Title, AccountTerms.SignInTitle);
        LabelTextTarget.Localize(frame.Body, AccountTerms.SignInBody);
        frame.Body.Rect.Stretch(70, 390, 70, 375);
        var card = frame.Card.SceneObject;

        var badge = Ui.Panel(card, "Badge", new Vector2(170), PanelKind.Inset);
        badge.CornerRadius = Style.Radius.Pill;
        badge.RaycastTarget = false;
        badge.Rect.Anchor(new Vector2(0.5f, 1));
        badge.Rect.AnchoredPosition = new Vector2(0, -185);
        Ui.Image(badge.SceneObject, "Icon", ShellArt.Icon("cloud"), new Vector2(120));

        // The provider buttons stack up from the card's bottom; a hidden one leaves no gap.
        var column = UIRect.Create("ProviderButtons", card);
        // Anchored along the card's whole bottom edge: a width delta of 0 means as wide as the
        // card, and the column reaches from 50 to 420 above the bottom.
        column.AnchorMin = Vector2.Zero;
        column.AnchorMax = new Vector2(1, 0);
        column.Pivot = new Vector2(0.5f, 0);
        column.SizeDelta = new Vector2(0, 370);
        column.AnchoredPosition = new Vector2(0, 50);
        var layout = column.SceneObject.AddComponent<VerticalLayout>();
        layout.Spacing = 28;
        layout.ChildAlignment = TextAnchor.Bottom;
        // With size control and expansion off, the layout only positions the buttons, and the size
        // set in ProviderButton holds.
        layout.ChildControlHeight = false;
        layout.ChildControlWidth = false;
        layout.ChildForceExpandHeight = false;
        layout.ChildForceExpandWidth = false;
        // The order of these calls is the order of the buttons in the column, from top to bottom.
        var google = ProviderButton(frame.Button, column.SceneObject, "GoogleButton", "account_mail");
        var facebook = ProviderButton(Ui.Button(column.SceneObject, "FacebookButton", "", ButtonKind.Accent), column.SceneObject, "FacebookButton", "account_social");
        LabelTextTarget.Localize(facebook.GetComponentInChildren<Label>(includeInactive: true)!, AccountTerms.SignInFacebook);
        var apple = ProviderButton(Ui.Button(column.SceneObject, "AppleButton", "", ButtonKind.Dark), column.SceneObject, "AppleButton", "account");
        LabelTextTarget.Localize(apple.GetComponentInChildren<Label>(includeInactive: true)!, AccountTerms.SignInApple);
        var close = SettingsPopupLook.CloseButton(card);

        // The controller needs the Apple button's object because its Start switches it off; the
        // button is still built and bound like the others.
        var popup = root.SceneObject.AddComponent<SignInPopupController>(p =>
        {
            p.content = frame.Content;
            p._appleButton = apple.SceneObject;
        });
        google.OnClick.AddListener(popup.ConnectGoogle);
        facebook.OnClick.AddListener(popup.ConnectFacebook);
        apple.OnClick.AddListener(popup.ConnectApple);
        close.OnClick.AddListener(popup.CloseBtnClicked);
        return popup;
    }

    /// <summary>
    /// Takes a button from the frame or a newly made one and returns the same object. Dropping the
    /// world position on the move lets the column place it, which matters for the frame's button,
    /// as it comes from another parent.
    /// </summary>
    private static Button ProviderButton(Button button, SceneObject column, string name, string icon)
    {
        button.SceneObject.Name = name;
        button.SceneObject.SetParent(column, keepWorldPosition: false);
        var rect = UIRect.Of(button.SceneObject);
        rect.SizeDelta = new Vector2(620, PopupLook.ButtonHeight);
        var image = Ui.Image(button.SceneObject, "Icon", ShellArt.Icon(icon), new Vector2(76));
        image.Rect.Anchor(new Vector2(0, 0.5f), new Vector2(0.5f));
        image.Rect.AnchoredPosition = new Vector2(70, 2);
        return button;
    }
}
