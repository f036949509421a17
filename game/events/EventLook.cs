using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Brewnix.Events;

/// <summary>
/// Small building blocks shared by the event screens (the weekly orders and the monthly pass): placed
/// rectangles and panels, localised labels, buttons with a term, check marks and pictures of the event art.
/// Sizes are canvas units of the 1080 × 1920 reference.
/// </summary>
public static class EventLook
{
    public static readonly Color Gold = Style.Colors.Gold;
    public static readonly Color GoldDark = Color.FromHex("#D9A23A");
    public static readonly Color GoldCream = Color.FromHex("#FFF0C9");
    public static readonly Color LockedShade = Color.FromHex("#EADBC6");

    /// <summary>A picture of the event art (assets/sprites/events), else of the UI art; none when missing.</summary>
    public static Sprite? Art(string name) =>
        Sprites.TryLoad($"sprites/events/{name}.png", out var events) ? events
        : Sprites.TryLoad($"sprites/ui/{name}.png", out var ui) ? ui : null;

    /// <summary>A rectangle of <paramref name="size"/> centred at <paramref name="at"/> from its parent's centre.</summary>
    public static UIRect At(SceneObject parent, string name, Vector2 at, Vector2 size)
    {
        var rect = Ui.Rect(parent, name, size);
        rect.AnchoredPosition = at;
        return rect;
    }

    /// <summary>A plain rounded shape of one colour (no shadow, not a touch target).</summary>
    public static Image Shape(SceneObject parent, string name, Vector2 at, Vector2 size, Color color, float radius)
    {
        var rect = At(parent, name, at, size);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A label at a place; with <paramref name="term"/> it shows the term's text and follows the language.</summary>
    public static Label Text(SceneObject parent, string name, Vector2 at, Vector2 size, float fontSize, Color? color = null, string? term = null,
        TextAnchor alignment = TextAnchor.Center, bool outline = false)
    {
        var label = Ui.Label(parent, name, "", size, fontSize, alignment, bold: true, color: color ?? Style.Colors.Coffee);
        label.Rect.AnchoredPosition = at;
        label.RaycastTarget = false;
        label.AutoSize = true;
        label.FontSizeMin = Math.Min(fontSize, 18f);
        label.FontSizeMax = fontSize;
        if (outline)
        {
            label.Color = Style.Colors.TextOnDark;
            label.OutlineWidth = 0.5f;
            label.OutlineColor = Style.Colors.Coffee;
        }
        if (term != null) LabelTextTarget.Localize(label, term);
        return label;
    }

    /// <summary>A button with a term as its text.</summary>
    public static Button Button(SceneObject parent, string name, string term, ButtonKind kind, Vector2 at, Vector2 size)
    {
        var button = Ui.Button(parent, name, "", kind, size);
        UIRect.Of(button.SceneObject).AnchoredPosition = at;
        LabelTextTarget.Localize(ButtonLabel(button), term);
        return button;
    }

    public static Label ButtonLabel(Button button) => button.SceneObject.Find("Label")!.GetComponent<Label>()!;

    /// <summary>A round mint check mark.</summary>
    public static Image Check(SceneObject parent, string name, Vector2 at, float size)
    {
        var mark = Shape(parent, name, at, new Vector2(size), Style.Colors.MintDark, Style.Radius.Pill);
        mark.OutlineWidth = 4;
        mark.OutlineColor = Style.Colors.White;
        var icon = Ui.Image(mark.SceneObject, "Icon", Art("check"), new Vector2(size * 0.62f));
        icon.Color = Style.Colors.White;
        icon.RaycastTarget = false;
        return mark;
    }

    /// <summary>An image of a picture at a place, not a touch target.</summary>
    public static Image Picture(SceneObject parent, string name, Sprite? sprite, Vector2 at, float size)
    {
        var image = Ui.Image(parent, name, sprite, new Vector2(size));
        image.Rect.AnchoredPosition = at;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A clear full-size touch area on <paramref name="parent"/> that runs <paramref name="pressed"/>.</summary>
    public static Button TouchArea(SceneObject parent, string name, Action pressed)
    {
        var area = UIRect.Create(name, parent).Stretch();
        var hit = area.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var button = area.SceneObject.AddComponent<Button>(b =>
        {
            b.TargetGraphic = hit;
            b.PressedScale = 1f;
        });
        button.OnClick.AddListener(pressed);
        return button;
    }

    /// <summary>A countdown pill: a clock and the time-left label (returned) on a rounded bar of <paramref name="color"/>.</summary>
    public static (Image Pill, Label TimeLeft) TimerPill(SceneObject parent, Vector2 at, float width, Color color)
    {
        var pill = Shape(parent, "Timer", at, new Vector2(width, 68), color, Style.Radius.Pill);
        Picture(pill.SceneObject, "Clock", Art("timer"), new Vector2(-width / 2 + 45, 0), 48);
        var timeLeft = Text(pill.SceneObject, "TimeLeft", new Vector2(26, 0), new Vector2(width - 100, 54), 34, Style.Colors.TextOnDark);
        return (pill, timeLeft);
    }

    /// <summary>A popup's root on <paramref name="parent"/> and its dimmed, faded content (inactive, transparent).</summary>
    public static (UIRect Root, SceneObject Content) PopupRoot(SceneObject parent, string name)
    {
        var root = UIRect.Create(name, parent).Stretch();
        var content = UIRect.Create("Content", root.SceneObject).Stretch();
        content.SceneObject.AddComponent<OpacityGroup>().Alpha = 0f;
        content.SceneObject.AddComponent<InputBlocker>().Color = Style.Colors.Dim;
        return (root, content.SceneObject);
    }

    /// <summary>A popup card with a coloured header holding a title and a close button.</summary>
    public static (Image Card, UIRect Header, Label Title, Button Close) Card(SceneObject content, Vector2 size, Vector2 at, Color headerColor, string? titleTerm)
    {
        var card = Ui.Panel(content, "Card", size, PanelKind.Card);
        card.Rect.AnchoredPosition = at;
        PopupLook.ApplyCard(card);
        var header = Ui.Rect(card.SceneObject, "Header", new Vector2(0, 150));
        header.Anchor(new Vector2(0, 1), new Vector2(0.5f, 1));
        header.AnchorMax = new Vector2(1, 1);
        PopupLook.ApplyHeader(header.SceneObject.AddComponent<Image>(), headerColor);
        var title = Ui.Label(header.SceneObject, "Title", "", new Vector2(size.X - 320, 120), PopupLook.TitleSize);
        PopupLook.ApplyTitle(title);
        title.AutoSize = true;
        title.FontSizeMin = 30;
        title.FontSizeMax = PopupLook.TitleSize;
        title.WordWrap = false;
        title.RaycastTarget = false;
        if (titleTerm != null) LabelTextTarget.Localize(title, titleTerm);
        var close = BackButtonTarget.Mark(Ui.IconButton(header.SceneObject, "CloseButton", Art("close"), ButtonKind.Secondary, 104));
        UIRect.Of(close.SceneObject).Anchor(new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        UIRect.Of(close.SceneObject).AnchoredPosition = new Vector2(-26, 0);
        return (card, header, title, close);
    }
}
