using Quorvanta.UI.Runtime;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.Merge.Runtime;

namespace Brewnix.Gameboard;

/// <summary>The floating cascade text: a bold label on the board's tooltip canvas, its controller on the same object.</summary>
public static class CascadeTooltipTemplate
{
    public static readonly Prefab Default = new("CascadeTooltip", parent =>
    {
        var label = Ui.Label(parent!, "CascadeTooltip", "", new Vector2(760, 110), 64f, TextAnchor.Center, bold: true);
        label.WordWrap = false;
        label.RaycastTarget = false;
        label.SceneObject.AddComponent<CascadeTooltipController>(c => c._text = label);
        return label.SceneObject;
    });
}
