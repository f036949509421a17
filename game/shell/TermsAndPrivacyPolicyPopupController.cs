using System.Numerics;
using Brewnix.Startup;
using Brewnix.State;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.Shell;

/// <summary>
/// The terms popup of the first start: the preloader shows it directly (not through the popup queue) and
/// the game goes on only once the player accepts. There is no way to decline or close it.
/// </summary>
public sealed class TermsAndPrivacyPolicyPopupController : SingleFadingPopupController<TermsAndPrivacyPolicyPopupController>
{
    /// <summary>Bound to the accept button: the OK sound, the acceptance stored at once, then the close.</summary>
    public void Accept()
    {
        // A second tap while the popup fades out has nothing left to accept.
        if (IsClosing) return;
        SoundEffectsManager.Instance?.PlayOkSound(false);
        if (SaveManager.Instance is { } save) save.AcceptTermsAndPrivacyPolicy();
        else Logger.Log("TermsAndPrivacyPolicyPopupController.Accept: there is no SaveManager to store the acceptance.", LogLevel.Error);
        ClosePopup();
    }

    /// <summary>The popup in the game's look under <paramref name="parent"/> (a popup canvas): the text, two links and the accept button.</summary>
    public static TermsAndPrivacyPolicyPopupController Create(SceneObject parent, string name = "TermsAndPrivacyPolicyPopup")
    {
        var root = UIRect.Create(name, parent).Stretch();
        var frame = PopupFrame.Build(root.SceneObject, new Vector2(900, 1060), ShellTerms.TermsAccept, Style.Colors.Mint);
        LabelTextTarget.Localize(frame.Title, ShellTerms.TermsTitle);
        LabelTextTarget.Localize(frame.Body, ShellTerms.TermsBody);
        // A cup of welcome under the header; the body leaves room for it and for the row of links above the accept button.
        var welcome = Ui.Panel(frame.Card.SceneObject, "Welcome", new Vector2(210), PanelKind.Inset);
        welcome.CornerRadius = Style.Radius.Pill;
        welcome.RaycastTarget = false;
        welcome.Rect.Anchor(new Vector2(0.5f, 1));
        welcome.Rect.AnchoredPosition = new Vector2(0, -185);
        Ui.Image(welcome.SceneObject, "Cup", Sprites.TryLoad("sprites/items/hc_coffee_7.png", out var cup) ? cup : null, new Vector2(150));
        frame.Body.Rect.Stretch(70, PopupLook.ButtonHeight + 230, 70, 415);

        var links = UIRect.Create("Links", frame.Card.SceneObject);
        links.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        links.SizeDelta = new Vector2(780, 100);
        links.AnchoredPosition = new Vector2(0, PopupLook.ButtonHeight + 100);
        var layout = links.SceneObject.AddComponent<HorizontalLayout>();
        layout.Spacing = 28;
        layout.ChildAlignment = TextAnchor.Center;
        LinkButton(links.SceneObject, "TermsOfServiceLink", ShellTerms.TermsOfService, BrewnixLinks.TermsOfService);
        LinkButton(links.SceneObject, "PrivacyPolicyLink", ShellTerms.PrivacyPolicy, BrewnixLinks.PrivacyPolicy);

        var popup = root.SceneObject.AddComponent<TermsAndPrivacyPolicyPopupController>(p => p.content = frame.Content);
        frame.Button.SceneObject.Name = "AcceptButton";
        frame.Button.OnClick.AddListener(popup.Accept);
        return popup;
    }

    private static void LinkButton(SceneObject parent, string name, string term, string url)
    {
        var button = Ui.Button(parent, name, "", ButtonKind.Secondary, new Vector2(376, 100));
        var label = button.GetComponentInChildren<Label>(includeInactive: true)!;
        label.FontSizeMax = Style.FontSizes.Body;
        LabelTextTarget.Localize(label, term);
        var open = button.SceneObject.AddComponent<OpenUrlComponent>(o => o._url = url);
        button.OnClick.AddListener(open.OpenUrl);
    }
}
