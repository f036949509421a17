using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using TestSupport;

namespace Game.Tests.Screens;

/// <summary>
/// Every label shown on the screen now keeps its text inside its frame: its own rectangle (no line runs out at
/// the sides, no wrapped line below or above it, no word broken to wrap), the drawn frame it sits in (a pill, a
/// title bar, a button, a card: the nearest panel above it that holds its centre), and clear of the buttons
/// beside it (a title does not run under a close button).
/// </summary>
internal static class TextFitCheck
{
    // Slack for rounding in the layout (canvas units).
    private const float Slack = 1.5f;

    // A line's box (ascent to descent) is taller than its letters: a single line may stand out of a tight
    // rectangle by this fraction of its font size before its letters do.
    private const float LineBoxSlack = 0.3f;

    public static List<string> Failures()
    {
        var failures = new List<string>();
        Canvas.ForceUpdateCanvases();
        // The buttons that paint: a clear tap area over a label hides none of it.
        var buttons = SceneObject.FindObjectsOfType<Button>().Where(b => Shown(b.SceneObject) && b.TargetGraphic is { Color.A: > 0.01f }).ToList();
        foreach (var label in SceneObject.FindObjectsOfType<Label>())
        {
            if (!label.IsActiveAndEnabled || label.Color.A <= 0.01f || string.IsNullOrWhiteSpace(label.ShownText)) continue;
            if (!Shown(label.SceneObject)) continue;
            var fault = Fault(label, buttons);
            if (fault != null) failures.Add($"{TapReach.PathOf(label.SceneObject)} \"{label.ShownText}\": {fault}");
        }
        return failures;
    }

    private static bool Shown(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || TapReach.ShownAlpha(obj) <= 0.01f) return false;
        var centre = TapReach.ScreenPointOf(UIRect.Of(obj));
        return centre.X >= 0 && centre.Y >= 0 && centre.X <= Screen.Width && centre.Y <= Screen.Height && !TapReach.IsClipped(obj, centre);
    }

    private static string? Fault(Label label, List<Button> buttons)
    {
        var text = label.TextBounds;
        var rect = label.Rect.Rect;
        var size = label.DisplayedFontSize;
        if (label.BreaksAWord) return "a word is broken to wrap it";
        if (text.X < rect.X - Slack || text.XMax > rect.XMax + Slack)
            return $"its text is {text.Width:0} wide in a rectangle {rect.Width:0} wide";
        var lineSlack = label.LineCount <= 1 ? LineBoxSlack * size : 0f;
        if (label.Overflow == TextOverflow.Overflow && (text.Y < rect.Y - Slack - lineSlack || text.YMax > rect.YMax + Slack + lineSlack))
            return $"its {label.LineCount} line(s) are {text.Height:0} high in a rectangle {rect.Height:0} high";
        var onScreen = TapReach.ScreenRectOf(label.Rect, Inset(text, lineSlack));
        if (FrameOf(label) is { } frame)
        {
            var frameRect = TapReach.ScreenRectOf(frame.Rect);
            if (!Inside(onScreen, frameRect)) return $"its text leaves its frame {TapReach.PathOf(frame.SceneObject)}";
        }
        var unit = TapReach.UnitCanvasOf(label.SceneObject);
        var layer = ModalLayerOf(label.SceneObject);
        foreach (var button in buttons)
        {
            if (TapReach.IsSelfOrDescendant(label.SceneObject, button.SceneObject)) continue;
            if (TapReach.UnitCanvasOf(button.SceneObject) != unit || ModalLayerOf(button.SceneObject) != layer) continue;
            if (!TapReach.DrawnAbove(button.SceneObject, label.SceneObject)) continue;
            var buttonRect = TapReach.ScreenRectOf(UIRect.Of(button.SceneObject));
            var overlap = onScreen.Intersect(buttonRect);
            if (overlap.Width > 1 && overlap.Height > 1 && !Inside(onScreen, buttonRect))
                return $"its text runs under the button {TapReach.PathOf(button.SceneObject)}";
        }
        return null;
    }

    // The popup (the object holding an input blocker) that an object belongs to, or null on the screen itself.
    private static SceneObject? ModalLayerOf(SceneObject obj)
    {
        for (var node = obj; node != null; node = node.Parent)
            if (node.GetComponent<InputBlocker>() != null) return node;
        return null;
    }

    // The drawn frame the label sits in: the nearest image above it that paints and holds the label's centre.
    private static Image? FrameOf(Label label)
    {
        var centre = TapReach.ScreenPointOf(label.Rect);
        for (var node = label.SceneObject.Parent; node != null; node = node.Parent)
        {
            if (node.GetComponent<Canvas>() != null) return null;
            if (node.GetComponent<Image>() is not { IsActiveAndEnabled: true } image || image.Color.A <= 0.01f) continue;
            if (TapReach.ScreenRectOf(image.Rect).Contains(centre)) return image;
        }
        return null;
    }

    // The text's box without the part of a single line's box above and below its letters.
    private static Rect Inset(Rect text, float vertical)
    {
        var v = MathF.Min(vertical, text.Height * 0.5f);
        return new Rect(text.X, text.Y + v, text.Width, MathF.Max(0, text.Height - 2 * v));
    }

    private static bool Inside(Rect inner, Rect outer)
    {
        var slack = new Vector2(2f);
        return inner.X >= outer.X - slack.X && inner.Y >= outer.Y - slack.Y && inner.XMax <= outer.XMax + slack.X && inner.YMax <= outer.YMax + slack.Y;
    }
}
