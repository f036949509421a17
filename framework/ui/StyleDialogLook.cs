/*
 * Adapts the game's shared UI factory and style constants to the interface that the platform
 * dialogs draw through. Element methods forward to Ui, while titles, colours and font sizes come
 * from Style, so a palette change there reaches the dialogs too. The class holds no state, and its
 * calls need no particular order.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Platform.Local;

namespace Quorvanta.UI.Runtime;

/// <summary>The game's own look for the local store, ad and consent dialogs.</summary>
public sealed class StyleDialogLook : IDialogLook
{
    public float CornerRadius => Style.Radius.Medium;

    public Canvas Canvas(string name, int sortingOrder) => Ui.Canvas(name, sortingOrder);

    /// <summary>
    /// The cast carries over only the number, so both enums must keep matching values: 1 arrives as
    /// PanelKind.Inset, whatever its dialog-side name.
    /// </summary>
    public Image Panel(SceneObject parent, string name, Vector2 size, DialogPanelKind kind = DialogPanelKind.Card) =>
        Ui.Panel(parent, name, size, (PanelKind)kind);

    public Image Image(SceneObject parent, string name, Sprite? sprite, Vector2 size) => Ui.Image(parent, name, sprite, size);

    /// <summary>
    /// The 38 default equals Style.FontSizes.Body but is a separate literal, so changing Body
    /// leaves it behind.
    /// </summary>
    public Label Label(SceneObject parent, string name, string text, Vector2 size, float fontSize = 38f, TextAnchor alignment = TextAnchor.Center,
        bool bold = false, Color? color = null) => Ui.Label(parent, name, text, size, fontSize, alignment, bold, color);

    public void ApplyTitle(Label label, float? fontSize = null) => Style.ApplyTitle(label, fontSize ?? Style.FontSizes.Title);

    /// <summary>
    /// Also matched by number: 2 becomes ButtonKind.Accent, so reordering either enum would
    /// silently swap button looks.
    /// </summary>
    public Button Button(SceneObject parent, string name, string text, DialogButtonKind kind, Vector2 size) =>
        Ui.Button(parent, name, text, (ButtonKind)kind, size);

    public Button IconButton(SceneObject parent, string name, Sprite? icon, DialogButtonKind kind, float size) =>
        Ui.IconButton(parent, name, icon, (ButtonKind)kind, size);

    public ProgressBar ProgressBar(SceneObject parent, string name, Vector2 size, Color fill) => Ui.ProgressBar(parent, name, size, fill);

    /// <summary>
    /// Matched by name, unlike the kinds; a value without its own arm gets the translucent Dim
    /// instead of throwing.
    /// </summary>
    public Color Color(DialogColor color) => color switch
    {
        DialogColor.Cream => Style.Colors.Cream,
        DialogColor.CreamDark => Style.Colors.CreamDark,
        DialogColor.CoffeeLight => Style.Colors.CoffeeLight,
        DialogColor.Mint => Style.Colors.Mint,
        DialogColor.MintDark => Style.Colors.MintDark,
        DialogColor.Pink => Style.Colors.Pink,
        DialogColor.PinkDark => Style.Colors.PinkDark,
        DialogColor.Gold => Style.Colors.Gold,
        DialogColor.Muted => Style.Colors.Muted,
        _ => Style.Colors.Dim,
    };

    /// <summary>
    /// Unlisted sizes fall through to Header, 76 units.
    /// </summary>
    public float FontSize(DialogFontSize size) => size switch
    {
        DialogFontSize.Caption => Style.FontSizes.Caption,
        DialogFontSize.Body => Style.FontSizes.Body,
        DialogFontSize.Title => Style.FontSizes.Title,
        _ => Style.FontSizes.Header,
    };
}
