/*
 * Builds the dialogs' UI parts from flat colours and rounded images, and DialogLook.Current falls
 * back to it while no other look is set. Sized parts start from Rect and gain their components on
 * top; Button is an IconButton without an icon plus a stretched label. Color and FontSize supply
 * the palette and text sizes, and no state is kept between calls.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Platform.Local;

/// <summary>Plain white cards, grey text and blue buttons: the dialogs' look until the game gives its own.</summary>
public sealed class PlainDialogLook : IDialogLook
{
    public float CornerRadius => 24f;

    public Canvas Canvas(string name, int sortingOrder)
    {
        // Gets an object of its own because LocalDialog.Open uses it as the dialog's root, keeps
        // it across scene loads and destroys it at the end.
        var obj = new SceneObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        obj.AddComponent<CanvasScaler>();
        canvas.FitToScreen();
        return canvas;
    }

    public Image Panel(SceneObject parent, string name, Vector2 size, DialogPanelKind kind = DialogPanelKind.Card)
    {
        var image = Rect(parent, name, size).SceneObject.AddComponent<Image>();
        // Inside this class the bare name Color means the method below, so the colour type has to
        // be written as Engine.Core.Color. Inset and Pill share the Cream case.
        image.Color = kind switch
        {
            DialogPanelKind.Header => Color(DialogColor.Mint),
            DialogPanelKind.Card => Engine.Core.Color.White,
            _ => Color(DialogColor.Cream),
        };
        image.CornerRadius = kind == DialogPanelKind.Pill ? 1000f : CornerRadius;
        return image;
    }

    public Image Image(SceneObject parent, string name, Sprite? sprite, Vector2 size)
    {
        var image = Rect(parent, name, size).SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        // Takes no pointer hits, so an icon placed on a button leaves the click to the button's
        // own image.
        image.RaycastTarget = false;
        return image;
    }

    public Label Label(SceneObject parent, string name, string text, Vector2 size, float fontSize = 38f, TextAnchor alignment = TextAnchor.Center,
        bool bold = false, Color? color = null)
    {
        var label = Rect(parent, name, size).SceneObject.AddComponent<Label>();
        label.FontSize = fontSize;
        // A null colour means dark grey text; Button relies on this for its non-primary kinds.
        label.Color = color ?? Engine.Core.Color.FromHex("#202124");
        label.Alignment = alignment;
        label.Text = text;
        return label;
    }

    public void ApplyTitle(Label label, float? fontSize = null)
    {
        // Without a size the heading gets the Title size, 58.
        label.FontSize = fontSize ?? FontSize(DialogFontSize.Title);
        label.Color = Engine.Core.Color.White;
    }

    public Button Button(SceneObject parent, string name, string text, DialogButtonKind kind, Vector2 size)
    {
        // The zero size is only a placeholder, replaced on the next line; the null icon means no
        // icon child is made.
        var button = IconButton(parent, name, null, kind, 0);
        UIRect.Of(button.SceneObject).SizeDelta = size;
        var label = Label(button.SceneObject, "Label", text, Vector2.Zero, FontSize(DialogFontSize.Body),
            color: kind == DialogButtonKind.Primary ? Engine.Core.Color.White : null);
        // The label was created with zero size because stretching it over the button, less these
        // margins, sets its area.
        label.Rect.Stretch(20, 8, 20, 8);
        return button;
    }

    public Button IconButton(SceneObject parent, string name, Sprite? icon, DialogButtonKind kind, float size)
    {
        var image = Rect(parent, name, new Vector2(size)).SceneObject.AddComponent<Image>();
        // Only Primary stands out in blue; Secondary, Accent and Dark look alike here.
        image.Color = kind == DialogButtonKind.Primary ? Color(DialogColor.MintDark) : Color(DialogColor.Cream);
        image.CornerRadius = CornerRadius;
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        // The icon takes 62% of the side, so a 100-unit button holds a 62-unit icon.
        if (icon != null) Image(image.SceneObject, "Icon", icon, new Vector2(size * 0.62f));
        return button;
    }

    public ProgressBar ProgressBar(SceneObject parent, string name, Vector2 size, Color fill)
    {
        var rect = Rect(parent, name, size);
        rect.SceneObject.AddComponent<Image>(b => { b.Color = Color(DialogColor.CreamDark); b.RaycastTarget = false; });
        // The fill sits in an area inset by 6 on each side: a 300 by 40 bar leaves it 288 by 28.
        var fillRect = UIRect.Create("Fill", UIRect.Create("FillArea", rect.SceneObject).Stretch(6, 6, 6, 6).SceneObject);
        fillRect.SceneObject.AddComponent<Image>(i => { i.Color = fill; i.RaycastTarget = false; });
        return rect.SceneObject.AddComponent<ProgressBar>(p => p.FillRect = fillRect);
    }

    /// <summary>
    /// Several names share one colour, such as Mint and Pink. Dim is the only named value reaching
    /// the fallback, half-transparent black.
    /// </summary>
    public Color Color(DialogColor color) => color switch
    {
        DialogColor.Cream => Engine.Core.Color.FromHex("#F1F3F4"),
        DialogColor.CreamDark => Engine.Core.Color.FromHex("#DADCE0"),
        DialogColor.CoffeeLight or DialogColor.Muted => Engine.Core.Color.FromHex("#5F6368"),
        DialogColor.Mint or DialogColor.Pink => Engine.Core.Color.FromHex("#8AB4F8"),
        DialogColor.MintDark or DialogColor.PinkDark => Engine.Core.Color.FromHex("#1A73E8"),
        DialogColor.Gold => Engine.Core.Color.FromHex("#FBBC04"),
        _ => Engine.Core.Color.Black.WithAlpha(0.5f),
    };

    /// <summary>
    /// Header takes the fallback, 76.
    /// </summary>
    public float FontSize(DialogFontSize size) => size switch
    {
        DialogFontSize.Caption => 30f,
        DialogFontSize.Body => 38f,
        DialogFontSize.Title => 58f,
        _ => 76f,
    };

    /// <summary>
    /// Sets the size only; placing the part is left to the caller, for example through
    /// LocalDialogLayout.
    /// </summary>
    private static UIRect Rect(SceneObject parent, string name, Vector2 size)
    {
        var r = UIRect.Create(name, parent);
        r.SizeDelta = size;
        return r;
    }
}
