using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Quorvanta.UI.Runtime;

/// <summary>
/// The game's look of a feature button with a pip: a round cream button with the feature's icon (its
/// first letter when there is no icon art) and a caption, a dimmed lock badge with the locked text while
/// locked, and a pink pip at the top right.
/// </summary>
public static class PipButtonLook
{
    public const float Size = 150f;
    public const float PipSize = 48f;

    /// <summary>
    /// Builds the button under <paramref name="parent"/> and adds the controller <typeparamref name="T"/> on
    /// its outer object (so the button root can be switched off while the controller keeps running).
    /// <paramref name="configure"/> sets the subclass's own fields before it wakes.
    /// </summary>
    public static T Create<T>(SceneObject parent, string name, Sprite? icon, string caption, Action<T>? configure = null)
        where T : ButtonWithPipControllerBase, new()
    {
        ArgumentNullException.ThrowIfNull(parent);
        var holder = Ui.Rect(parent, name, new Vector2(Size, Size + 46));

        var root = Ui.Rect(holder.SceneObject, "ButtonRoot", Vector2.Zero).Stretch();
        var buttonRect = Ui.Rect(root.SceneObject, "Button", new Vector2(Size));
        buttonRect.Anchor(new Vector2(0.5f, 1f));
        var image = buttonRect.SceneObject.AddComponent<Image>();
        Style.ApplyButton(image, ButtonKind.Secondary);
        image.CornerRadius = Style.Radius.Pill;
        var button = buttonRect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;

        var unlocked = Ui.Rect(buttonRect.SceneObject, "Unlocked", Vector2.Zero).Stretch();
        if (icon != null) Ui.Image(unlocked.SceneObject, "Icon", icon, new Vector2(Size * 0.62f));
        else
        {
            var letter = Ui.Label(unlocked.SceneObject, "Letter", caption.Length > 0 ? caption[..1].ToUpperInvariant() : "?", Vector2.Zero,
                Style.FontSizes.Title, bold: true);
            letter.Rect.Stretch();
            letter.RaycastTarget = false;
        }

        var locked = Ui.Panel(buttonRect.SceneObject, "Locked", Vector2.Zero, PanelKind.Pill);
        locked.Rect.Stretch();
        locked.Color = Style.Colors.Coffee.WithAlpha(0.55f);
        locked.OutlineWidth = 0;
        locked.RaycastTarget = false;
        var lockedText = Ui.Label(locked.SceneObject, "LockedText", "", Vector2.Zero, Style.FontSizes.Caption, bold: true, color: Style.Colors.TextOnDark);
        lockedText.Rect.Stretch(10, 10, 10, 10);
        lockedText.AutoSize = true;
        lockedText.FontSizeMin = 16;
        lockedText.FontSizeMax = Style.FontSizes.Caption;
        lockedText.RaycastTarget = false;
        locked.SceneObject.SetActive(false);

        var pip = Ui.Panel(buttonRect.SceneObject, "Pip", new Vector2(PipSize), PanelKind.Pill);
        pip.Rect.Anchor(new Vector2(1f, 1f), new Vector2(0.5f));
        pip.Rect.AnchoredPosition = new Vector2(-16, -16);
        pip.Color = Style.Colors.PinkDark;
        pip.OutlineColor = Style.Colors.White;
        pip.OutlineWidth = 5;
        pip.RaycastTarget = false;
        var mark = Ui.Label(pip.SceneObject, "Mark", "!", Vector2.Zero, Style.FontSizes.Caption, bold: true, color: Style.Colors.TextOnDark);
        mark.Rect.Stretch();
        mark.RaycastTarget = false;
        pip.SceneObject.SetActive(false);

        var label = Ui.Label(root.SceneObject, "Caption", caption, new Vector2(Size + 40, 44), Style.FontSizes.Caption, bold: true);
        label.Rect.Anchor(new Vector2(0.5f, 0f));
        label.AutoSize = true;
        label.FontSizeMin = 18;
        label.FontSizeMax = Style.FontSizes.Caption;
        label.WordWrap = false;
        label.RaycastTarget = false;

        var controller = holder.SceneObject.AddComponent<T>(c =>
        {
            c._buttonRoot = root.SceneObject;
            c._lockedRoot = locked.SceneObject;
            c._unlockedRoot = unlocked.SceneObject;
            c._lockedText = lockedText;
            c._notificationPip = pip;
            configure?.Invoke(c);
        });
        button.OnClick.AddListener(controller.OnButtonPressed);
        return controller;
    }
}
