using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Brewnix.MicroEvents;

/// <summary>
/// The common look of the micro event popups: the standard popup frame with a coloured header (the event
/// name), a close button, a timer pill under the header, a hero picture and a "Got it!" button.
/// </summary>
public static class MicroEventPopupLook
{
    public const string GotItTerm = "BRNX/MicroEvents/GotIt";
    public const float CardWidth = 860f;

    public sealed record Parts(SceneObject Root, PopupFrame Frame, Label Time, Image Hero, Button Close);

    /// <summary>The frame under <paramref name="parent"/> (a popup canvas); <paramref name="heroSprite"/> is a sprite path.</summary>
    public static Parts Build(SceneObject parent, string name, Color headerColor, string heroSprite, float cardHeight)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = UIRect.Create(name, parent).Stretch();
        var frame = PopupFrame.Build(root.SceneObject, new Vector2(CardWidth, cardHeight), GotItTerm, headerColor);
        frame.Button.SceneObject.Name = "GotItButton";
        var card = frame.Card.SceneObject;

        var close = BackButtonTarget.Mark(Ui.IconButton(card, "CloseButton", Sprite("sprites/ui/close.png"), ButtonKind.Accent, 104f));
        UIRect.Of(close.SceneObject).Anchor(new Vector2(1, 1));
        UIRect.Of(close.SceneObject).AnchoredPosition = new Vector2(26, 26);

        var pill = Ui.Panel(card, "TimerPill", new Vector2(300, 70), PanelKind.Pill);
        pill.Rect.Anchor(new Vector2(0.5f, 1f));
        pill.Rect.AnchoredPosition = new Vector2(0, -172);
        pill.Color = Style.Colors.Coffee;
        pill.RaycastTarget = false;
        var clock = Ui.Image(pill.SceneObject, "TimerIcon", Sprite("sprites/ui/timer.png"), new Vector2(54));
        clock.Rect.Anchor(new Vector2(0f, 0.5f));
        clock.Rect.AnchoredPosition = new Vector2(14, 0);
        var time = Ui.Label(pill.SceneObject, "TimeRemaining", "", new Vector2(220, 60), Style.FontSizes.Body, bold: true, color: Style.Colors.TextOnDark);
        time.Rect.AnchoredPosition = new Vector2(28, 0);
        time.WordWrap = false;
        time.RaycastTarget = false;

        var hero = Ui.Image(card, "Hero", Sprite(heroSprite), new Vector2(230));
        hero.Rect.Anchor(new Vector2(0.5f, 1f));
        hero.Rect.AnchoredPosition = new Vector2(0, -262);
        return new Parts(root.SceneObject, frame, time, hero, close);
    }

    /// <summary>The sprite at <paramref name="path"/>, or none when the file is missing.</summary>
    public static Sprite? Sprite(string path) => Sprites.TryLoad(path, out var sprite) ? sprite : null;

    /// <summary>A plain text label on the card at a distance from its top.</summary>
    public static Label Text(SceneObject card, string name, float top, Vector2 size, float fontSize, bool bold = false)
    {
        var label = Ui.Label(card, name, "", size, fontSize, bold: bold, color: Style.Colors.Coffee);
        label.Rect.Anchor(new Vector2(0.5f, 1f));
        label.Rect.AnchoredPosition = new Vector2(0, -top);
        label.WordWrap = true;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// A multiplier popup's big factor under the hero (outlined in <paramref name="outline"/>), with the body text
    /// placed below it; returns the factor label.
    /// </summary>
    public static Label Factor(Parts parts, string text, Color outline)
    {
        var factor = Ui.Label(parts.Frame.Card.SceneObject, "Multiplier", text, new Vector2(520, 170), Style.FontSizes.Huge, bold: true, color: Style.Colors.TextOnDark);
        factor.Rect.Anchor(new Vector2(0.5f, 1f));
        factor.Rect.AnchoredPosition = new Vector2(0, -540);
        factor.OutlineColor = outline;
        factor.OutlineWidth = 0.6f;
        factor.WordWrap = false;
        factor.RaycastTarget = false;
        var body = parts.Frame.Body;
        body.Rect.Anchor(new Vector2(0.5f, 1f));
        body.Rect.SizeDelta = new Vector2(740, 140);
        body.Rect.AnchoredPosition = new Vector2(0, -730);
        return factor;
    }
}
