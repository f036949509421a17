/*
 * Builds a consent card on a full-screen dialog and returns the dialog's answer task. Each button
 * carries its own answer, and null stands for no choice made. The form stores nothing itself, so
 * acting on the answer is left to the caller. Header, icon and text are placed from the card's
 * top, the buttons and footer from its bottom.
 */
using System.Numerics;
using Engine.UI;
using Platform.Local;

namespace Platform.Ads;

/// <summary>
/// The local consent platform's form, drawn in the window over the game: what the data is used for, then
/// "Consent" and "Do not consent". The privacy options form (reopened from the game's settings) also has
/// "Close", which keeps the stored choice. The back button dismisses either form without a choice.
/// </summary>
public sealed class LocalConsentForm : IConsentFormPresenter
{
    private static IDialogLook Look => DialogLook.Current;

    public const string ObjectName = "LocalConsentForm";

    private const string Purpose =
        "Brewnix and its ad partners would like to use data from this device, such as an advertising ID, " +
        "to show ads that suit you and to measure how ads perform.";

    private const string Refusal = "Without your consent you still see ads, but they are not personalised.";

    public Task<ConsentChoice?> ShowAsync(ConsentFormKind kind, CancellationToken ct)
    {
        // The null passed here is the dismissal answer, kept apart from Declined so that a caller
        // can tell no answer from a refusal.
        var dialog = LocalDialog<ConsentChoice?>.Open(ObjectName, null, Look.Color(DialogColor.Dim), ct);
        var options = kind == ConsentFormKind.PrivacyOptions;

        // The 140 extra units match the row that Close adds below; change both together.
        var card = Look.Panel(dialog.Content, "Card", new Vector2(920, options ? 1340 : 1200));
        card.Rect.Anchor(new Vector2(0.5f, 0.5f));
        var body = card.SceneObject;

        var header = Look.Panel(body, "Header", new Vector2(920, 150), DialogPanelKind.Header);
        LocalDialogLayout.PlaceTop(header.Rect, 0);
        var title = Look.Label(header.SceneObject, "Title", options ? "Privacy options" : "Your privacy", Vector2.Zero);
        Look.ApplyTitle(title);
        title.Rect.Stretch(40, 10, 40, 10);

        var icon = LocalDialogLayout.LoadSprite("sprites/ui/info.png");
        // Without the sprite the icon is skipped, and the text keeps its fixed offset.
        if (icon != null) LocalDialogLayout.PlaceTop(Look.Image(body, "Icon", icon, new Vector2(120, 120)).Rect, -190);

        var text = Look.Label(body, "Text", (options ? "You can change your choice at any time.\n\n" : "") + Purpose + "\n\n" + Refusal,
            new Vector2(800, 440), Look.FontSize(DialogFontSize.Body));
        text.WordWrap = true;
        // The options text has an extra opening sentence, so the font may shrink from the body
        // size down to 24 to fit the box.
        text.AutoSize = true;
        text.FontSizeMin = 24;
        text.FontSizeMax = Look.FontSize(DialogFontSize.Body);
        LocalDialogLayout.PlaceTop(text.Rect, -320);

        var consent = dialog.AddButton(body, "Consent", "Consent", DialogButtonKind.Primary, new Vector2(780, 130), ConsentChoice.Accepted);
        var refuse = dialog.AddButton(body, "DoNotConsent", "Do not consent", DialogButtonKind.Secondary, new Vector2(780, 130), ConsentChoice.Declined);
        // Offset of the lowest button, raised when Close takes that place. The plain form puts
        // refuse at 110 and consent at 270; the options form puts close at 110, refuse at 250 and
        // consent at 410.
        var bottom = 110f;
        if (options)
        {
            // Answers null, the same as a dismissal, so no new choice is reported.
            var close = dialog.AddButton(body, "Close", "Close", DialogButtonKind.Secondary, new Vector2(380, 110), null);
            LocalDialogLayout.PlaceBottom(UIRect.Of(close.SceneObject), bottom);
            bottom += 140;
        }
        LocalDialogLayout.PlaceBottom(UIRect.Of(refuse.SceneObject), bottom);
        LocalDialogLayout.PlaceBottom(UIRect.Of(consent.SceneObject), bottom + 160);

        var footer = Look.Label(body, "Footer", "Local consent form  ·  your choice stays on this computer", new Vector2(820, 50),
            Look.FontSize(DialogFontSize.Caption), color: Look.Color(DialogColor.Muted));
        LocalDialogLayout.PlaceBottom(footer.Rect, 34);
        return dialog.Answer;
    }
}
