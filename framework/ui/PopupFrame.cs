/*
 * Builds the object tree of a popup once and hands back references to the parts its owner needs
 * later. Build is the only way to get an instance: it nests header, body and button in a card
 * under one content root, takes colours and sizes from PopupLook and binds the button's text to a
 * localised term. Title and body are left without text and the button without a click handler, so
 * the owner supplies those.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Quorvanta.UI.Runtime;

/// <summary>
/// The visible part of a standard popup: a full-screen dim that swallows touches beneath, and a rounded
/// card with a header title, a body text and one button. <see cref="Content"/> carries the opacity group
/// the popup fades and starts inactive.
/// </summary>
public sealed class PopupFrame
{
    private PopupFrame(SceneObject content, Image card, Label title, Label body, Button button, Label buttonLabel)
    {
        Content = content;
        Card = card;
        Title = title;
        Body = body;
        Button = button;
        ButtonLabel = buttonLabel;
    }

    public SceneObject Content { get; }
    public Image Card { get; }
    public Label Title { get; }
    public Label Body { get; }
    public Button Button { get; }
    public Label ButtonLabel { get; }

    /// <summary>Builds the frame under <paramref name="parent"/>; the button's text is the term <paramref name="buttonTerm"/>.</summary>
    public static PopupFrame Build(SceneObject parent, Vector2 cardSize, string buttonTerm, Color headerColor, bool accentButton = false)
    {
        var content = UIRect.Create("Content", parent).Stretch();
        var group = content.SceneObject.AddComponent<OpacityGroup>();
        // Activating Content is not enough to make the popup visible: the alpha must also be
        // raised from 0.
        group.Alpha = 0f;
        content.SceneObject.AddComponent<InputBlocker>().Color = PopupLook.Dim;

        var card = UIRect.Create("Card", content.SceneObject);
        card.SizeDelta = cardSize;
        var cardImage = card.SceneObject.AddComponent<Image>();
        PopupLook.ApplyCard(cardImage);

        var header = UIRect.Create("Header", card.SceneObject);
        header.AnchorMin = new Vector2(0, 1);
        header.AnchorMax = new Vector2(1, 1);
        header.Pivot = new Vector2(0.5f, 1);
        // The anchors span the card's full width, so an X of 0 means exactly as wide as the card,
        // while Y is the plain height, hanging down from the top edge.
        header.SizeDelta = new Vector2(0, 150);
        PopupLook.ApplyHeader(header.SceneObject.AddComponent<Image>(), headerColor);
        var title = Text(header.SceneObject, "Title");
        title.Rect.Stretch(40, 10, 40, 10);
        PopupLook.ApplyTitle(title);
        title.AutoSize = true;
        title.FontSizeMin = 30;
        title.FontSizeMax = PopupLook.TitleSize;
        // Without wrapping, a long title stays on one line and shrinks from 58 towards 30.
        title.WordWrap = false;

        var body = Text(card.SceneObject, "Body");
        // Keeps the text clear of its neighbours: the button's top is 60 + 120 = 180 above the
        // card's bottom, so an inset of 120 + 80 = 200 leaves 20, and 190 at the top leaves 40
        // below the 150 high header. Change these numbers together.
        body.Rect.Stretch(60, PopupLook.ButtonHeight + 80, 60, 190);
        PopupLook.ApplyBody(body);
        body.AutoSize = true;
        body.FontSizeMin = 24;
        body.FontSizeMax = PopupLook.BodySize;

        var buttonRect = UIRect.Create("Button", card.SceneObject);
        buttonRect.SizeDelta = new Vector2(380, PopupLook.ButtonHeight);
        buttonRect.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        // Anchor and pivot are both at the bottom centre, so 60 is the gap beneath the button.
        buttonRect.AnchoredPosition = new Vector2(0, 60);
        var buttonImage = buttonRect.SceneObject.AddComponent<Image>();
        PopupLook.ApplyButton(buttonImage, accentButton);
        var button = buttonRect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = buttonImage;
        var buttonLabel = Text(buttonRect.SceneObject, "Label");
        buttonLabel.Rect.Stretch(20, 8, 20, 8);
        PopupLook.ApplyBody(buttonLabel, PopupLook.ButtonTextSize, bold: true);
        buttonLabel.WordWrap = false;
        buttonLabel.RaycastTarget = false;
        // The term is applied again at each language change, which replaces text written directly
        // to this label.
        LabelTextTarget.Localize(buttonLabel, buttonTerm);

        content.SceneObject.SetActive(false);
        return new PopupFrame(content.SceneObject, cardImage, title, body, button, buttonLabel);
    }

    /// <summary>
    /// Labels take no raycasts, so a tap on the button's text reaches the button image behind it.
    /// </summary>
    private static Label Text(SceneObject parent, string name)
    {
        var label = UIRect.Create(name, parent).SceneObject.AddComponent<Label>();
        label.Alignment = TextAnchor.Center;
        label.RaycastTarget = false;
        return label;
    }
}
