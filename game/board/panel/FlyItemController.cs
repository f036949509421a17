using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Quorvanta.UI.Runtime;

namespace Brewnix.Gameboard;

/// <summary>
/// The fly-to-counter view of a board item: flies copies of the item's picture from a screen point to
/// another (a collected currency pickup flies the picture of the first item of its line). A failure is
/// logged and gives an empty flight, so the caller's completion steps still run.
/// </summary>
public class FlyItemController : FlyItemView
{
    public Sequence? ShowFlyItem(MergeItemControllerScript item, Vector2 startPosition, Vector2 endPosition, int? amount,
        bool claimCurrency, float jumpToEndPositionDuration = -1f, float jumpToOffsetDuration = -1f)
    {
        try
        {
            var sprite = GetSprite(item);
            if (sprite == null)
            {
                EngineConsole.LogWarning($"FlyItemController.ShowFlyItem: no sprite found for {item.SceneObject.Name} ({item.mergeItemConfig.itemId}).");
                return null;
            }
            if (claimCurrency && item.GetComponent<CurrencyItemController>() != null
                && ItemsFactoryControllerScript.Instance?.GetMergeSequenceByItemId(item.mergeItemConfig.itemId) is { Count: > 0 } line)
                sprite = BoardArt.Picture(line[0].sprite) ?? sprite;
            return ShowFlyItem(sprite, startPosition, endPosition, amount, jumpToEndPositionDuration, jumpToOffsetDuration);
        }
        catch (Exception e)
        {
            var message = "FlyItemController.ShowFlyItem: Failed to show fly item using MergeItemControllerScript due to exception: " + e.Message;
            EngineConsole.LogError(message);
            Logger.Log(message, LogLevel.Debug);
            Logger.LogException(e);
            return Tween.Sequence();
        }
    }

    /// <summary>The picture of the item's board component, or none.</summary>
    public static Sprite? GetSprite(MergeItemControllerScript item) => item.GameboardItem?.itemSpriteRenderer?.Sprite;
}
