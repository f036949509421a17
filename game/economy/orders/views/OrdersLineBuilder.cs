using Quorvanta.UI.Runtime;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Brewnix.Orders;

/// <summary>
/// Builds the orders line under a screen canvas: a soft counter band just below the top bar and, on it,
/// a masked horizontal scroll view whose content lays the cards (and the other line elements) out in a row.
/// </summary>
public static class OrdersLineBuilder
{
    /// <summary>Distance of the line's top from the top of the screen (below the top bar), in canvas units.</summary>
    public const float Top = 262f;

    public const float Height = 340f;

    private static readonly Color Band = Color.FromHex("#FBEBD3").WithAlpha(0.8f);
    private static readonly Color BandEdge = Color.FromHex("#E2C39A");
    private static readonly Color Wood = Color.FromHex("#C8925F");
    private static readonly Color WoodEdge = Color.FromHex("#B07A4F");

    public readonly record struct Parts(UIRect Root, ScrollView Scroll, UIRect Content);

    public static Parts Build(SceneObject canvas)
    {
        var root = UIRect.Create("OrdersLine", canvas);
        root.AnchorMin = new Vector2(0, 1);
        root.AnchorMax = new Vector2(1, 1);
        root.Pivot = new Vector2(0.5f, 1);
        root.SizeDelta = new Vector2(0, Height);
        root.AnchoredPosition = new Vector2(0, -Top);

        var band = UIRect.Create("Counter", root.SceneObject).Stretch(-30, 18, -30, 30);
        var bandImage = band.SceneObject.AddComponent<Image>();
        bandImage.Color = Band;
        bandImage.CornerRadius = Style.Radius.Large;
        bandImage.OutlineWidth = 4;
        bandImage.OutlineColor = BandEdge;
        bandImage.ShadowColor = Style.Colors.Shadow;
        bandImage.ShadowSoftness = 16;
        bandImage.ShadowOffset = new Vector2(0, -6);
        bandImage.RaycastTarget = false;

        // The counter the regulars stand behind: a wooden top along the band's foot.
        var counter = UIRect.Create("CounterTop", band.SceneObject);
        counter.AnchorMin = Vector2.Zero;
        counter.AnchorMax = new Vector2(1, 0);
        counter.Pivot = new Vector2(0.5f, 0);
        counter.SizeDelta = new Vector2(0, 34);
        var wood = counter.SceneObject.AddComponent<Image>();
        wood.Color = Wood;
        wood.CornerRadius = 17;
        wood.OutlineWidth = 4;
        wood.OutlineColor = WoodEdge;
        wood.RaycastTarget = false;

        var scroll = Ui.ScrollList(root.SceneObject, "Scroll", Vector2.Zero, vertical: false, spacing: 12);
        var scrollRect = UIRect.Of(scroll.SceneObject).Stretch(0, 0, 0, 0);
        _ = scrollRect;
        var back = scroll.GetComponent<Image>()!;
        back.Sprite = null;
        back.Color = Color.Clear;
        back.OutlineWidth = 0;
        back.RaycastTarget = true;
        scroll.MovementType = MovementType.Elastic;
        var content = scroll.Content!;
        var layout = content.GetComponent<HorizontalLayout>()!;
        layout.Padding = new Padding(26, 26, 0, 0);
        layout.Spacing = 10;
        layout.ChildAlignment = TextAnchor.Left;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandHeight = false;
        return new Parts(root, scroll, content);
    }
}
