using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Brewnix.Shop;

/// <summary>
/// The frame of the shop's popups (purchase success, no-ads offer): a dim that swallows touches, a white card
/// with a coloured header and its title, a round close button on the header's corner and a cream "sunburst"
/// plate for the picture. <see cref="Content"/> carries the opacity group that the popup fades; it starts off.
/// </summary>
public sealed class ShopPopupLayout
{
    public const float HeaderHeight = 170f;

    private ShopPopupLayout(SceneObject content, OpacityGroup group, Image card, Label title, Button close, Image plate)
    {
        Content = content;
        Group = group;
        Card = card;
        Title = title;
        Close = close;
        Plate = plate;
    }

    public SceneObject Content { get; }
    public OpacityGroup Group { get; }
    public Image Card { get; }
    public Label Title { get; }
    public Button Close { get; }

    /// <summary>The round plate behind the picture, in the upper part of the card.</summary>
    public Image Plate { get; }

    public static ShopPopupLayout Build(SceneObject parent, Vector2 cardSize, string titleTerm, Color headerColor, Color plateRing)
    {
        var content = UIRect.Create("Content", parent).Stretch();
        var group = content.SceneObject.AddComponent<OpacityGroup>();
        group.Alpha = 0f;
        content.SceneObject.AddComponent<InputBlocker>().Color = PopupLook.Dim;

        var card = Ui.Panel(content.SceneObject, "Card", cardSize);
        PopupLook.ApplyCard(card);

        var header = Ui.Panel(card.SceneObject, "Header", new Vector2(0, HeaderHeight), PanelKind.Header);
        header.Rect.AnchorMin = new Vector2(0, 1);
        header.Rect.AnchorMax = new Vector2(1, 1);
        header.Rect.Pivot = new Vector2(0.5f, 1);
        header.Rect.SizeDelta = new Vector2(0, HeaderHeight);
        PopupLook.ApplyHeader(header, headerColor);
        var title = Ui.Label(header.SceneObject, "Title", "", Vector2.Zero);
        title.Rect.Stretch(120, 14, 120, 14);
        PopupLook.ApplyTitle(title);
        title.AutoSize = true;
        title.FontSizeMin = 30;
        title.FontSizeMax = PopupLook.TitleSize;
        title.WordWrap = false;
        title.RaycastTarget = false;
        LabelTextTarget.Localize(title, titleTerm);

        var close = BackButtonTarget.Mark(Ui.IconButton(card.SceneObject, "CloseButton", Sprites.TryLoad("sprites/ui/close.png", out var x) ? x : null, ButtonKind.Secondary, 104));
        var closeRect = UIRect.Of(close.SceneObject);
        closeRect.Anchor(new Vector2(1, 1), new Vector2(1, 1));
        closeRect.AnchoredPosition = new Vector2(-28, -33);

        var ring = Ui.Panel(card.SceneObject, "PlateRing", new Vector2(330, 330), PanelKind.Pill);
        ring.Color = plateRing;
        ring.OutlineWidth = 0;
        ring.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f));
        ring.Rect.AnchoredPosition = new Vector2(0, -HeaderHeight - 200);
        var plate = Ui.Panel(ring.SceneObject, "Plate", new Vector2(290, 290), PanelKind.Pill);
        plate.Color = PopupLook.Cream;
        plate.OutlineWidth = 0;

        content.SceneObject.SetActive(false);
        return new ShopPopupLayout(content.SceneObject, group, card, title, close, plate);
    }

    /// <summary>A picture on the plate.</summary>
    public Image Picture(string spritePath, float size = 220)
    {
        var image = Ui.Image(Plate.SceneObject, "Picture", Sprites.TryLoad(spritePath, out var s) ? s : null, new Vector2(size));
        return image;
    }

    /// <summary>A wrapped body text under the plate, <paramref name="top"/> pixels below the card's top.</summary>
    public Label Body(string term, float top, float height)
    {
        var body = Ui.Label(Card.SceneObject, "Body", "", new Vector2(0, height), PopupLook.BodySize);
        body.Rect.AnchorMin = new Vector2(0, 1);
        body.Rect.AnchorMax = new Vector2(1, 1);
        body.Rect.Pivot = new Vector2(0.5f, 1);
        body.Rect.SizeDelta = new Vector2(-140, height);
        body.Rect.AnchoredPosition = new Vector2(0, -top);
        PopupLook.ApplyBody(body);
        body.WordWrap = true;
        body.AutoSize = true;
        body.FontSizeMin = 24;
        body.FontSizeMax = PopupLook.BodySize;
        body.RaycastTarget = false;
        LabelTextTarget.Localize(body, term);
        return body;
    }

    /// <summary>The main button at the card's bottom, with its label.</summary>
    public (Button Button, Label Label) MainButton(string name, ButtonKind kind, float width = 460)
    {
        var button = Ui.Button(Card.SceneObject, name, "", kind, new Vector2(width, PopupLook.ButtonHeight + 10));
        var rect = UIRect.Of(button.SceneObject);
        rect.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        rect.AnchoredPosition = new Vector2(0, 70);
        return (button, button.SceneObject.Find("Label")!.GetComponent<Label>()!);
    }
}
