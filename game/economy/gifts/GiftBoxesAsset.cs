using Engine.Assets;
using Engine.Rendering;
using Quorvanta.Gifts.Runtime;

namespace Brewnix.Gifts;

/// <summary>The designer's list of gift boxes (board items opened by the gift-opening popup) with their opened pictures.</summary>
public sealed class GiftBoxesAsset
{
    public const string Path = "config/gifts/gift_boxes";

    public sealed class Entry
    {
        public string giftId = "";
        /// <summary>The opened picture, relative to the assets folder.</summary>
        public string? openGiftSprite;
    }

    public List<Entry> gifts = new();

    /// <summary>The shipped list; an empty one (with the loader's error line) when it is missing or broken.</summary>
    public static GiftBoxesAsset Load() => Assets.TryLoad<GiftBoxesAsset>(Path, out var asset) ? asset : new GiftBoxesAsset();

    public OpenGiftConfig[] ToOpenGiftConfigs() =>
        gifts.Where(g => !string.IsNullOrEmpty(g?.giftId))
            .Select(g => new OpenGiftConfig(g.giftId, g.openGiftSprite != null && Sprites.TryLoad(g.openGiftSprite, out var sprite) ? sprite : null))
            .ToArray();
}
