using System.Numerics;
using Engine.Core;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Brewnix.Shell;

/// <summary>The sign-in popup in the game's look: a short text and one button per provider (Apple's hidden here).</summary>
public static class SignInPopupLook
{
    public static SignInPopupController Create(SceneObject parent, string name = "SignInPopup")
    {
        var root = UIRect.Create(name, parent).Stretch();
        var frame = PopupFrame.Build(root.SceneObject, new Vector2(840, 960), AccountTerms.SignInGoogle, Style.Colors.Mint);
        LabelTextTarget.Localize(frame.Title, AccountTerms.SignInTitle);
        LabelTextTarget.Localize(frame.Body, AccountTerms.SignInBody);
        frame.Body.Rect.Stretch(70, 560, 70, 360);
        var card = frame.Card.SceneObject;

        var badge = Ui.Panel(card, "Badge", new Vector2(170), PanelKind.Inset);
        badge.CornerRadius = Style.Radius.Pill;
        badge.RaycastTarget = false;
        badge.Rect.Anchor(new Vector2(0.5f, 1));
        badge.Rect.AnchoredPosition = new Vector2(0, -255);
        Ui.Image(badge.SceneObject, "Icon", ShellArt.Icon("cloud"), new Vector2(120));

        var google = ProviderButton(frame.Button, "GoogleButton", "account_mail", 380);
        var facebook = ProviderButton(Ui.Button(card, "FacebookButton", "", ButtonKind.Accent), "FacebookButton", "account_social", 235);
        LabelTextTarget.Localize(facebook.GetComponentInChildren<Label>(includeInactive: true)!, AccountTerms.SignInFacebook);
        var apple = ProviderButton(Ui.Button(card, "AppleButton", "", ButtonKind.Dark), "AppleButton", "account", 90);
        LabelTextTarget.Localize(apple.GetComponentInChildren<Label>(includeInactive: true)!, AccountTerms.SignInApple);
        var close = SettingsPopupLook.CloseButton(card);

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

    private static Button ProviderButton(Button button, string name, string icon, float centreFromBottom)
    {
        button.SceneObject.Name = name;
        var rect = UIRect.Of(button.SceneObject);
        rect.SizeDelta = new Vector2(620, PopupLook.ButtonHeight);
        rect.Anchor(new Vector2(0.5f, 0));
        rect.AnchoredPosition = new Vector2(0, centreFromBottom);
        var image = Ui.Image(button.SceneObject, "Icon", ShellArt.Icon(icon), new Vector2(76));
        image.Rect.Anchor(new Vector2(0, 0.5f), new Vector2(0.5f));
        image.Rect.AnchoredPosition = new Vector2(70, 2);
        return button;
    }
}
