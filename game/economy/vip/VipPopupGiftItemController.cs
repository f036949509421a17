/*
 * Fills one gift line from its config: the registrar turns the item id and amount into either a
 * sprite, which is shown, or a scene object, which is only logged as unsupported.
 */
using Engine.Core;
using Engine.UI;
using Quorvanta.Inventory.Runtime;

namespace Brewnix.Vip;

/// <summary>One line of a tier gift: the item's picture and "x" with its amount.</summary>
public class VipPopupGiftItemController : SceneBehaviour
{
    public Label? amount;
    public Image? image;

    public void SetupWithConfig(VipRewardGiftItemConfig giftItemConfig)
    {
        ArgumentNullException.ThrowIfNull(giftItemConfig);
        var id = giftItemConfig.itemConfigId;
        var picture = InventoryRegistrar.GetSpriteOrPrefab(id, giftItemConfig.amount);
        if (picture.Sprite is Engine.Rendering.Sprite sprite)
        {
            if (image != null) image.Sprite = sprite;
        }
        else if (picture.SceneObject != null)
        {
            Logger.Log("VipPopupGiftItemController.SetupWithConfig: Prefab for " + id + " is not supported.", LogLevel.Error);
        }
        else
        {
            Logger.Log("VipPopupGiftItemController.SetupWithConfig: " + id + " not found.", LogLevel.Error);
        }
        // Reached whichever branch ran, so an item without a usable sprite still gets its amount
        // while the image keeps what it had.
        if (amount != null) amount.Text = "x" + giftItemConfig.amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
