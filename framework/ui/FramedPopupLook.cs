using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Quorvanta.UI.Runtime;

/// <summary>
/// The look shared by the live features' big popups: a dimmed full-screen content that fades (starting hidden) with a
/// white-rimmed rounded frame holding a cream card; and the coffee time-left chip with its timer.
/// </summary>
public static class FramedPopupLook
{
    public sealed record Parts(UIRect Root, SceneObject Content, OpacityGroup Group, UIRect Frame, Image FrameImage, UIRect Card);

    /// <summary>Builds the root under <paramref name="parent"/>; the frame is <paramref name="frameSize"/>, centred at <paramref name="position"/>.</summary>
    public static Parts Build(SceneObject parent, string name, Vector2 frameSize, Vector2 position, float cardInset)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = UIRect.Create(name, parent).Stretch();
        var content = UIRect.Create("Content", root.SceneObject).Stretch();
        var group = content.SceneObject.AddComponent<OpacityGroup>();
        group.Alpha = 0f;
        content.SceneObject.AddComponent<InputBlocker>().Color = Style.Colors.Dim;

        var frame = Ui.Rect(content.SceneObject, "Frame", frameSize);
        frame.AnchoredPosition = position;
        var frameImage = frame.SceneObject.AddComponent<Image>();
        frameImage.CornerRadius = 64;
        frameImage.ShadowColor = Style.Colors.Shadow;
        frameImage.ShadowSoftness = 30;
        frameImage.ShadowOffset = new Vector2(0, -14);
        frameImage.OutlineWidth = 6;
        frameImage.OutlineColor = Style.Colors.White;

        var card = UIRect.Create("Card", frame.SceneObject).Stretch(cardInset, cardInset, cardInset, cardInset);
        var cardImage = card.SceneObject.AddComponent<Image>();
        cardImage.Color = Style.Colors.Cream;
        cardImage.CornerRadius = 50;
        cardImage.RaycastTarget = false;
        return new Parts(root, content.SceneObject, group, frame, frameImage, card);
    }

    /// <summary>A coffee pill with the timer at its left and the time-left label (returned), its top centre at <paramref name="position"/>.</summary>
    public static Label TimeChip(SceneObject parent, Vector2 position, float width = 330f)
    {
        var chip = Ui.Panel(parent, "TimeChip", new Vector2(width, 78), PanelKind.Pill);
        chip.Rect.Anchor(new Vector2(0.5f, 1f));
        chip.Rect.AnchoredPosition = position;
        chip.Color = Style.Colors.Coffee;
        chip.OutlineColor = Style.Colors.White;
        chip.RaycastTarget = false;
        var icon = Ui.Image(chip.SceneObject, "Timer", Sprites.TryLoad("sprites/ui/timer.png", out var timer) ? timer : null, new Vector2(58));
        icon.Rect.Anchor(new Vector2(0f, 0.5f));
        icon.Rect.AnchoredPosition = new Vector2(18, 0);
        var label = Ui.Label(chip.SceneObject, "TimeLeft", "", new Vector2(width - 100, 70), 38, TextAnchor.Center, bold: true, color: Style.Colors.TextOnDark);
        label.Rect.Anchor(new Vector2(1f, 0.5f));
        label.Rect.AnchoredPosition = new Vector2(-14, 0);
        label.WordWrap = false;
        label.RaycastTarget = false;
        return label;
    }
}
