using Engine.Core;

namespace Brewnix.Gifts;

/// <summary>
/// Which board items are gift boxes: the scene's gift-opening popup decides when there is one; a scene
/// without it (the cafe, a level scene built without popups) goes by the shipped gift-box list, so a box
/// is never taken for a plain item that the gift button may place on a board.
/// </summary>
public static class GiftBoxes
{
    private static HashSet<string>? _shipped;

    static GiftBoxes() => StaticState.OnReset(() => _shipped = null);

    public static bool IsGiftBox(string? itemId)
    {
        if (string.IsNullOrEmpty(itemId)) return false;
        if (BrewnixOpenGiftPopup.Instance is { } popup) return popup.IsGiftId(itemId);
        _shipped ??= GiftBoxesAsset.Load().gifts.Where(g => !string.IsNullOrEmpty(g?.giftId)).Select(g => g.giftId).ToHashSet(StringComparer.Ordinal);
        return _shipped.Contains(itemId);
    }
}
