using System.Numerics;
using Brewnix.State;
using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Gifts;

/// <summary>Stand-in until the gift queue is built: remembers which board's gifts are bound.</summary>
[StandIn("the gift queue")]
public static class GiftsControllerScript
{
    static GiftsControllerScript() => StaticState.OnReset(() => GameboardId = null);

    public static string? GameboardId { get; private set; }

    public static void InitGiftsConfig(string gameboardId) => GameboardId = gameboardId;

    // Stand-in members for the reward roads (orders, reward bundles); the gift queue replaces them.

    /// <summary>Queues a granted board item at the end of the main board's saved gift queue and saves it.</summary>
    public static void StoreGift(string giftId)
    {
        if (SaveManager.Instance is not { gameState: { } state } manager) return;
        var gifts = state.giftsState ??= GiftsStateDto.Default;
        (gifts.giftConfigIds ??= new List<string>()).Add(giftId);
        manager.SaveGiftsState();
    }

    /// <summary>The gift button's screen point that rewards fly to; none while there is no gift button.</summary>
    public static Vector2? GiftsFlyItemTargetTransformPositionScreenSpace => null;
}
