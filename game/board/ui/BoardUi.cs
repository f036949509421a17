using Quorvanta.UI.Runtime;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Brewnix.Gameboard;

/// <summary>Small widgets the board's panel, tooltips and popups share.</summary>
public static class BoardUi
{
    /// <summary>A gem and an amount side by side, filling <paramref name="parent"/> less the padding; returns the amount's label.</summary>
    public static Label GemPrice(SceneObject parent, float fontSize = Style.FontSizes.Button, float padding = 8f)
    {
        var row = UIRect.Create("Price", parent).Stretch(padding, padding, padding, padding);
        var layout = row.SceneObject.AddComponent<HorizontalLayout>();
        layout.Spacing = 8;
        layout.ChildAlignment = TextAnchor.Center;
        layout.ChildControlWidth = false;
        layout.ChildForceExpandWidth = false;
        Ui.Image(row.SceneObject, "Gem", BoardArt.UiIcon("gems"), new Vector2(fontSize * 1.1f));
        var text = Ui.Label(row.SceneObject, "Amount", "", new Vector2(fontSize * 2.2f, fontSize * 1.4f), fontSize, TextAnchor.Left, bold: true);
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A button whose own caption is hidden and which shows a gem price instead.</summary>
    public static (Button Button, Label Price) GemButton(SceneObject parent, string name, Vector2 size, ButtonKind kind = ButtonKind.Primary, float fontSize = Style.FontSizes.Button)
    {
        var button = Ui.Button(parent, name, "", kind, size);
        button.GetComponentInChildren<Label>(includeInactive: true)!.SceneObject.SetActive(false);
        return (button, GemPrice(button.SceneObject, fontSize));
    }

    /// <summary>A button showing an icon, its caption hidden.</summary>
    public static Button IconCaptionButton(SceneObject parent, string name, string icon, Vector2 size, ButtonKind kind, float iconSize)
    {
        var button = Ui.Button(parent, name, "", kind, size);
        button.GetComponentInChildren<Label>(includeInactive: true)!.SceneObject.SetActive(false);
        Ui.Image(button.SceneObject, "Icon", BoardArt.UiIcon(icon), new Vector2(iconSize));
        return button;
    }
}
