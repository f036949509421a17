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
}
