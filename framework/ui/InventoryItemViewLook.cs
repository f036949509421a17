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

    /// <summary>
    /// Builds the item under <paramref name="parent"/> with the view <typeparamref name="T"/> on its root;
    /// <paramref name="behind"/> may add objects that draw behind the tile (glows).
    /// </summary>
    public static T Create<T>(SceneObject parent, string name, float size = DefaultSize, Action<T>? configure = null, Action<SceneObject>? behind = null)
        where T : InventoryItemAndQuantityViewBase, new()
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = Ui.Rect(parent, name, new Vector2(size));
        behind?.Invoke(root.SceneObject);
        var tile = Ui.Panel(root.SceneObject, "Tile", Vector2.Zero, PanelKind.Inset);
        tile.Rect.Stretch();
        tile.RaycastTarget = false;
        var image = Ui.Image(tile.SceneObject, "ItemImage", null, new Vector2(size * 0.78f));
        image.Enabled = false;
        var iconRoot = Ui.Rect(tile.SceneObject, "ItemImageRoot", new Vector2(size * 0.78f));
        iconRoot.SceneObject.SetActive(false);
        var quantity = Ui.Label(tile.SceneObject, "Quantity", "", new Vector2(size * 0.8f, size * 0.34f), Style.FontSizes.Body, TextAnchor.BottomRight);
        Style.ApplyTitle(quantity, Style.FontSizes.Body);
        quantity.Rect.Anchor(new Vector2(1, 0));
        quantity.Rect.AnchoredPosition = new Vector2(-12, 8);
        quantity.RaycastTarget = false;
        return root.SceneObject.AddComponent<T>(v =>
        {
            v._itemImage = image;
            v._itemImageRoot = iconRoot;
            v._quantityText = quantity;
            v._shadeTextOutlineValue = 0.35f;
            configure?.Invoke(v);
        });
    }
}
