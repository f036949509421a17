using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Platform.Local;

/// <summary>Small placement helpers the local dialogs share.</summary>
internal static class LocalDialogLayout
{
    /// <summary>Pins <paramref name="rect"/> by its top edge to its parent's top centre, <paramref name="y"/> below (negative) and <paramref name="x"/> aside.</summary>
    public static void PlaceTop(UIRect rect, float y, float x = 0)
    {
        rect.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        rect.AnchoredPosition = new Vector2(x, y);
    }

    /// <summary>Pins <paramref name="rect"/> by its bottom edge to its parent's bottom centre.</summary>
    public static void PlaceBottom(UIRect rect, float y, float x = 0)
    {
        rect.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        rect.AnchoredPosition = new Vector2(x, y);
    }

    /// <summary>Keeps a label on one line, shrinking its text down to <paramref name="minSize"/> when it is too long.</summary>
    public static void FitOneLine(Label label, float minSize)
    {
        label.FontSizeMax = label.FontSize;
        label.FontSizeMin = minSize;
        label.AutoSize = true;
        label.WordWrap = false;
    }

    /// <summary>The sprite at <paramref name="path"/> (under assets/), or null when there is none.</summary>
    public static Sprite? LoadSprite(string? path) =>
        path != null && Sprites.TryLoad(path, out var sprite) ? sprite : null;
}
