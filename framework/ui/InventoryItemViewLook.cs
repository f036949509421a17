using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Quorvanta.UI.Runtime;

/// <summary>
/// The game's look of an item with its quantity: a cream rounded tile, the picture filling most of it
/// (a sprite in an image, or a composed object under the icon root) and the quantity in bold white
/// with a coffee outline at the bottom right.
/// </summary>
public static class InventoryItemViewLook
{
    public const float DefaultSize = 180f;

    /// <summary>Builds the tile under <paramref name="parent"/> with the view <typeparamref name="T"/> on it.</summary>
    public static T Create<T>(SceneObject parent, string name, float size = DefaultSize, Action<T>? configure = null)
        where T : InventoryItemAndQuantityViewBase, new()
    {
        ArgumentNullException.ThrowIfNull(parent);
        var tile = Ui.Panel(parent, name, new Vector2(size), PanelKind.Inset);
        tile.RaycastTarget = false;
        var image = Ui.Image(tile.SceneObject, "ItemImage", null, new Vector2(size * 0.78f));
        image.Enabled = false;
        var root = Ui.Rect(tile.SceneObject, "ItemImageRoot", new Vector2(size * 0.78f));
        root.SceneObject.SetActive(false);
        var quantity = Ui.Label(tile.SceneObject, "Quantity", "", new Vector2(size * 0.8f, size * 0.34f), Style.FontSizes.Body, TextAnchor.BottomRight);
        Style.ApplyTitle(quantity, Style.FontSizes.Body);
        quantity.Rect.Anchor(new Vector2(1, 0));
        quantity.Rect.AnchoredPosition = new Vector2(-12, 8);
        quantity.RaycastTarget = false;
        return tile.SceneObject.AddComponent<T>(v =>
        {
            v._itemImage = image;
            v._itemImageRoot = root;
            v._quantityText = quantity;
            v._shadeTextOutlineValue = 0.35f;
            configure?.Invoke(v);
        });
    }
}
