using System.Numerics;
using Engine.Core;
using Engine.Localization;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Brewnix.Shell;

/// <summary>Small look helpers the shell's screens share: UI icons by name and localised labels with arguments.</summary>
public static class ShellArt
{
    /// <summary>The UI icon "sprites/ui/<paramref name="name"/>.png", or null when there is none.</summary>
    public static Sprite? Icon(string name) => Sprites.TryLoad($"sprites/ui/{name}.png", out var sprite) ? sprite : null;

    /// <summary>Shows the term on the label, formatted with <paramref name="arguments"/> when there are any.</summary>
    public static LocalizedText Localize(Label label, string term, params object?[] arguments)
    {
        var localized = LabelTextTarget.Localize(label, term);
        if (arguments.Length > 0) localized.Arguments = arguments;
        return localized;
    }

    /// <summary>Keeps a label on one line, shrinking its text from its size down to <paramref name="minSize"/>; it takes no touches.</summary>
    public static Label FitOneLine(Label label, float minSize)
    {
        label.FontSizeMax = label.FontSize;
        label.FontSizeMin = minSize;
        label.AutoSize = true;
        label.WordWrap = false;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A pink attention pip with "!" on <paramref name="parent"/>'s top-right corner, hidden until shown.</summary>
    public static Image Pip(SceneObject parent, string name, float size)
    {
        var pip = Ui.Panel(parent, name, new Vector2(size), PanelKind.Pill);
        pip.Rect.Anchor(new Vector2(1, 1), new Vector2(0.5f));
        pip.Rect.AnchoredPosition = new Vector2(-size * 0.3f, -size * 0.25f);
        pip.Color = Style.Colors.PinkDark;
        pip.OutlineWidth = 4;
        pip.OutlineColor = Style.Colors.White;
        pip.RaycastTarget = false;
        var mark = Ui.Label(pip.SceneObject, "Mark", "!", Vector2.Zero, size * 0.72f, bold: true, color: Style.Colors.TextOnDark);
        mark.Rect.Stretch();
        mark.RaycastTarget = false;
        pip.SceneObject.SetActive(false);
        return pip;
    }
}
