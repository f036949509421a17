using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Quorvanta.UI.Runtime;

/// <summary>
/// Builders for common widgets in the game's <see cref="Style"/>: each makes an object under a parent,
/// sized in canvas units, and returns its main component. Callers position them (anchors or layouts).
/// </summary>
public static class Ui
{
    /// <summary>A screen-space overlay canvas scaled from the portrait reference.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0, float matchWidthOrHeight = 0f)
    {
        var obj = new SceneObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        obj.AddComponent<CanvasScaler>(s => s.MatchWidthOrHeight = matchWidthOrHeight);
        canvas.FitToScreen();
        return canvas;
    }

    /// <summary>
    /// A scene's screen canvas (top bar, orders, panels, bottom bar): the portrait reference's 9:16 shape in the middle
    /// of any window, a column of the reference width in a wider window and a band of the reference height in a
    /// taller one, with the scene's picture around it.
    /// </summary>
    public static Canvas ScreenCanvas(string name, int sortingOrder = 0)
    {
        var canvas = Canvas(name, sortingOrder);
        canvas.MaxWidth = Screen.DefaultWidth;
        canvas.MaxHeight = Screen.DefaultHeight;
        canvas.FitToScreen();
        return canvas;
    }

    /// <summary>
    /// A rectangle of the portrait reference's 9:16 shape, as large as fits <paramref name="parent"/> and centred in it:
    /// what is laid out against its edges keeps the reference layout in a window of any shape, while things
    /// stretched over the parent itself (a dim) still cover the whole window.
    /// </summary>
    public static UIRect ReferenceBand(SceneObject parent, string name = "ReferenceBand")
    {
        var band = UIRect.Create(name, parent);
        band.SceneObject.AddComponent<AspectRatioFitter>(f =>
        {
            f.Mode = AspectMode.FitInParent;
            f.AspectRatio = Screen.DefaultWidth / (float)Screen.DefaultHeight;
        });
        return band;
    }

    public static UIRect Rect(SceneObject parent, string name, Vector2 size)
    {
        var r = UIRect.Create(name, parent);
        r.SizeDelta = size;
        return r;
    }

    public static Image Panel(SceneObject parent, string name, Vector2 size, PanelKind kind = PanelKind.Card)
    {
        var image = Rect(parent, name, size).SceneObject.AddComponent<Image>();
        Style.ApplyPanel(image, kind);
        return image;
    }

    public static Image Image(SceneObject parent, string name, Sprite? sprite, Vector2 size, bool preserveAspect = true)
    {
        var image = Rect(parent, name, size).SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = preserveAspect;
        image.RaycastTarget = false;
        return image;
    }

    public static Label Label(SceneObject parent, string name, string text, Vector2 size, float fontSize = Style.FontSizes.Body,
        TextAnchor alignment = TextAnchor.Center, bool bold = false, Color? color = null)
    {
        var label = Rect(parent, name, size).SceneObject.AddComponent<Label>();
        Style.ApplyText(label, fontSize, bold, color);
        label.Alignment = alignment;
        label.Text = text;
        return label;
    }

    /// <summary>A rounded button with a centred label child named "Label".</summary>
    public static Button Button(SceneObject parent, string name, string text, ButtonKind kind = ButtonKind.Primary, Vector2? size = null)
    {
        var rect = Rect(parent, name, size ?? new Vector2(360, Style.ButtonHeight));
        var image = rect.SceneObject.AddComponent<Image>();
        Style.ApplyButton(image, kind);
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = Label(rect.SceneObject, "Label", text, Vector2.Zero, Style.FontSizes.Button, bold: true, color: Style.ButtonColors(kind).Text);
        label.Rect.Stretch(20, 8, 20, 8);
        label.AutoSize = true;
        label.FontSizeMin = 20;
        label.FontSizeMax = Style.FontSizes.Button;
        label.WordWrap = false;
        return button;
    }

    /// <summary>A round button showing an icon.</summary>
    public static Button IconButton(SceneObject parent, string name, Sprite? icon, ButtonKind kind = ButtonKind.Secondary, float size = 130f)
    {
        var rect = Rect(parent, name, new Vector2(size));
        var image = rect.SceneObject.AddComponent<Image>();
        Style.ApplyButton(image, kind);
        image.CornerRadius = Style.Radius.Pill;
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        if (icon != null) Image(rect.SceneObject, "Icon", icon, new Vector2(size * 0.62f));
        return button;
    }

    /// <summary>A switch: a pill track that turns mint when on, with a white knob.</summary>
    public static Toggle Switch(SceneObject parent, string name, bool isOn, Vector2? size = null)
    {
        var s = size ?? new Vector2(150, 80);
        var rect = Rect(parent, name, s);
        var track = rect.SceneObject.AddComponent<Image>();
        track.CornerRadius = Style.Radius.Pill;
        track.OutlineWidth = 4;
        track.OutlineColor = Style.Colors.CoffeeLight.WithAlpha(0.5f);
        var toggle = rect.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = track;
        toggle.PressedScale = 0.97f;
        toggle.OnColor = Style.Colors.Mint;
        toggle.OffColor = Style.Colors.CreamDark;
        var knob = Rect(rect.SceneObject, "Knob", new Vector2(s.Y - 16));
        var knobImage = knob.SceneObject.AddComponent<Image>();
        knobImage.CornerRadius = Style.Radius.Pill;
        knobImage.Color = Style.Colors.White;
        knobImage.ShadowColor = Style.Colors.Shadow;
        knobImage.ShadowSoftness = 6;
        knobImage.ShadowOffset = new Vector2(0, -3);
        knobImage.RaycastTarget = false;
        toggle.Knob = knob;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>
    /// A single-line text field: a cream box whose outline turns mint while it has the focus, the text
    /// (clipped to the box), a muted placeholder and a caret.
    /// </summary>
    public static TextField TextField(SceneObject parent, string name, string placeholder, Vector2? size = null, float fontSize = Style.FontSizes.Body)
    {
        var rect = Rect(parent, name, size ?? new Vector2(640, 110));
        var box = rect.SceneObject.AddComponent<Image>();
        Style.ApplyPanel(box, PanelKind.Inset);
        var area = UIRect.Create("TextArea", rect.SceneObject).Stretch(30, 8, 30, 8);
        area.SceneObject.AddComponent<RectMask>();
        var hint = Label(area.SceneObject, "Placeholder", placeholder, Vector2.Zero, fontSize, TextAnchor.Left, color: Style.Colors.Muted);
        hint.Rect.Stretch();
        hint.WordWrap = false;
        var text = Label(area.SceneObject, "Text", "", Vector2.Zero, fontSize, TextAnchor.Left);
        text.Rect.Stretch();
        var caret = UIRect.Create("Caret", text.SceneObject);
        caret.AnchorMin = caret.AnchorMax = new Vector2(0, 0.5f);
        caret.Pivot = new Vector2(0, 0.5f);
        caret.SizeDelta = new Vector2(5, fontSize * 1.15f);
        var caretImage = caret.SceneObject.AddComponent<Image>();
        caretImage.Color = Style.Colors.Coffee;
        caretImage.RaycastTarget = false;
        var field = rect.SceneObject.AddComponent<TextField>(f =>
        {
            f.TargetGraphic = box;
            f.PressedScale = 1f;
            f.TextLabel = text;
            f.PlaceholderLabel = hint;
            f.Placeholder = placeholder;
            f.Caret = caret;
        });
        field.OnFocusChanged.AddListener(focused =>
        {
            box.OutlineWidth = focused ? Style.Outline : 3;
            box.OutlineColor = focused ? Style.Colors.MintDark : Style.Colors.CreamDark;
        });
        return field;
    }

    /// <summary>A rounded bar with a mint fill; returns the bar (its value 0..1 by default).</summary>
    public static ProgressBar ProgressBar(SceneObject parent, string name, Vector2 size, Color? fill = null)
    {
        var rect = Rect(parent, name, size);
        var back = rect.SceneObject.AddComponent<Image>();
        back.Color = Style.Colors.CreamDark;
        back.CornerRadius = Style.Radius.Pill;
        back.RaycastTarget = false;
        var area = UIRect.Create("FillArea", rect.SceneObject).Stretch(6, 6, 6, 6);
        var fillRect = UIRect.Create("Fill", area.SceneObject);
        var fillImage = fillRect.SceneObject.AddComponent<Image>();
        fillImage.Color = fill ?? Style.Colors.Mint;
        fillImage.CornerRadius = Style.Radius.Pill;
        fillImage.RaycastTarget = false;
        var bar = rect.SceneObject.AddComponent<ProgressBar>();
        bar.FillRect = fillRect;
        return bar;
    }

    /// <summary>A bar with a round handle the player drags.</summary>
    public static Slider Slider(SceneObject parent, string name, Vector2 size)
    {
        var rect = Rect(parent, name, size);
        var back = rect.SceneObject.AddComponent<Image>();
        back.Color = Style.Colors.CreamDark;
        back.CornerRadius = Style.Radius.Pill;
        var area = UIRect.Create("FillArea", rect.SceneObject).Stretch(6, 6, 6, 6);
        var fillRect = UIRect.Create("Fill", area.SceneObject);
        var fillImage = fillRect.SceneObject.AddComponent<Image>();
        fillImage.Color = Style.Colors.Pink;
        fillImage.CornerRadius = Style.Radius.Pill;
        fillImage.RaycastTarget = false;
        var handleArea = UIRect.Create("HandleArea", rect.SceneObject).Stretch(size.Y * 0.5f, 0, size.Y * 0.5f, 0);
        var handle = Rect(handleArea.SceneObject, "Handle", new Vector2(size.Y * 1.5f));
        var knob = handle.SceneObject.AddComponent<Image>();
        knob.Color = Style.Colors.White;
        knob.CornerRadius = Style.Radius.Pill;
        knob.OutlineWidth = 5;
        knob.OutlineColor = Style.Colors.PinkDark;
        knob.ShadowColor = Style.Colors.Shadow;
        knob.ShadowSoftness = 6;
        knob.RaycastTarget = false;
        var slider = rect.SceneObject.AddComponent<Slider>();
        slider.FillRect = fillRect;
        slider.Handle = handle;
        return slider;
    }

    /// <summary>A masked scroll view whose content is laid out as a column (or a row) and grows with it.</summary>
    public static ScrollView ScrollList(SceneObject parent, string name, Vector2 size, bool vertical = true, float spacing = Style.Spacing)
    {
        var rect = Rect(parent, name, size);
        var back = rect.SceneObject.AddComponent<Image>();
        Style.ApplyPanel(back, PanelKind.Inset);
        rect.SceneObject.AddComponent<RectMask>();
        var view = rect.SceneObject.AddComponent<ScrollView>();
        view.Vertical = vertical;
        view.Horizontal = !vertical;
        view.Content = ScrollContent(rect.SceneObject, vertical, spacing);
        return view;
    }

    /// <summary>A horizontal carousel of pages the size of the view; add pages under <c>ScrollView.Content</c>.</summary>
    public static Carousel Carousel(SceneObject parent, string name, Vector2 size)
    {
        var rect = Rect(parent, name, size);
        var back = rect.SceneObject.AddComponent<Image>();
        back.Color = Color.Clear;
        rect.SceneObject.AddComponent<RectMask>();
        var view = rect.SceneObject.AddComponent<ScrollView>();
        view.Horizontal = true;
        view.Vertical = false;
        view.Inertia = false;
        view.Content = ScrollContent(rect.SceneObject, vertical: false, spacing: 0);
        return rect.SceneObject.AddComponent<Carousel>(c => c.ScrollView = view);
    }

    // The content of a scroll view: pinned to the start edge, laid out along the scroll axis, growing with its children.
    private static UIRect ScrollContent(SceneObject view, bool vertical, float spacing)
    {
        var content = UIRect.Create("Content", view);
        content.AnchorMin = vertical ? new Vector2(0, 1) : Vector2.Zero;
        content.AnchorMax = vertical ? Vector2.One : new Vector2(0, 1);
        content.Pivot = vertical ? new Vector2(0.5f, 1) : new Vector2(0, 0.5f);
        content.SizeDelta = Vector2.Zero;
        HorizontalOrVerticalLayout layout = vertical ? content.SceneObject.AddComponent<VerticalLayout>() : content.SceneObject.AddComponent<HorizontalLayout>();
        layout.Spacing = spacing;
        layout.Padding = new Padding(spacing);
        if (vertical)
        {
            layout.ChildForceExpandHeight = false;
            layout.ChildControlHeight = false;
        }
        else
        {
            layout.ChildForceExpandWidth = false;
            layout.ChildControlWidth = false;
        }
        content.SceneObject.AddComponent<ContentSizeFitter>(f =>
        {
            if (vertical) f.VerticalFit = FitMode.PreferredSize;
            else f.HorizontalFit = FitMode.PreferredSize;
        });
        return content;
    }

    /// <summary>A full-screen blocker dimming what is beneath (popups put it first).</summary>
    public static InputBlocker Blocker(SceneObject parent, string name = "Blocker", bool dim = true)
    {
        var blocker = UIRect.Create(name, parent).SceneObject.AddComponent<InputBlocker>();
        if (dim) blocker.Color = Style.Colors.Dim;
        return blocker;
    }
}
