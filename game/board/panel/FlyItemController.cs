using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Gameboard;

/// <summary>
/// Stand-in until the selected-item panel is built: the fly view of a board item. A currency pickup flies
/// the picture of the first item of its line.
/// </summary>
[StandIn("the selected-item panel")]
public class FlyItemController : FlyItemView
{
    public Sequence? ShowFlyItem(MergeItemControllerScript item, Vector2 startPosition, Vector2 endPosition, int? amount,
        bool claimCurrency, float jumpToEndPositionDuration = -1f, float jumpToOffsetDuration = -1f)
    {
        var sprite = item.GameboardItem?.itemSpriteRenderer?.Sprite;
        if (claimCurrency && item.GetComponent<CurrencyItemController>() != null
            && ItemsFactoryControllerScript.Instance?.GetMergeSequenceByItemId(item.mergeItemConfig.itemId) is { Count: > 0 } line)
            sprite = BoardArt.Picture(line[0].sprite) ?? sprite;
        if (sprite == null)
        {
            EngineConsole.LogWarning($"FlyItemController.ShowFlyItem: no sprite found for {item.SceneObject.Name} ({item.mergeItemConfig.itemId}).");
            return null;
        }
        return ShowFlyItem(sprite, startPosition, endPosition, amount, jumpToEndPositionDuration, jumpToOffsetDuration);
    }
}
