using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Platform.Local;

public enum DialogPanelKind { Card, Inset, Header, Pill }

public enum DialogButtonKind { Primary, Secondary, Accent, Dark }

public enum DialogColor { Cream, CreamDark, CoffeeLight, Mint, MintDark, Pink, PinkDark, Gold, Muted, Dim }

public enum DialogFontSize { Caption, Body, Title, Header }

/// <summary>
/// How the local stand-in dialogs (the store sheet, the test ads, the consent form) are drawn. The game
/// plugs in its own look at start-up so these dialogs match it; without one they draw in plain greys.
/// </summary>
public interface IDialogLook
{
    Canvas Canvas(string name, int sortingOrder);
    Image Panel(SceneObject parent, string name, Vector2 size, DialogPanelKind kind = DialogPanelKind.Card);
    Image Image(SceneObject parent, string name, Sprite? sprite, Vector2 size);
    Label Label(SceneObject parent, string name, string text, Vector2 size, float fontSize = 38f, TextAnchor alignment = TextAnchor.Center,
        bool bold = false, Color? color = null);
    /// <summary>Makes <paramref name="label"/> a heading over a coloured bar.</summary>
    void ApplyTitle(Label label, float? fontSize = null);
    Button Button(SceneObject parent, string name, string text, DialogButtonKind kind, Vector2 size);
    Button IconButton(SceneObject parent, string name, Sprite? icon, DialogButtonKind kind, float size);
    ProgressBar ProgressBar(SceneObject parent, string name, Vector2 size, Color fill);
    Color Color(DialogColor color);
    float FontSize(DialogFontSize size);
    float CornerRadius { get; }
}

/// <summary>The look the dialogs draw with.</summary>
public static class DialogLook
{
    private static IDialogLook? _current;

    static DialogLook() => StaticState.OnReset(() => _current = null);

    public static IDialogLook Current
    {
        get => _current ??= new PlainDialogLook();
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }
}
