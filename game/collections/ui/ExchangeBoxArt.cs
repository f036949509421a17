using Engine.Rendering;
using Quorvanta.Collections.Runtime;

namespace Brewnix.Collections;

/// <summary>
/// The three pictures of an exchange box, from the card packs atlas: the configuration's box sprite name followed
/// by "_bottom", "_top_closed" and "_top_open".
/// </summary>
public sealed record ExchangeBoxArt(Sprite? Bottom, Sprite? TopClosed, Sprite? TopOpen)
{
    public static ExchangeBoxArt For(CardExchangeConfiguration configuration)
    {
        var name = string.IsNullOrEmpty(configuration._boxSprite) ? configuration.Id : configuration._boxSprite;
        return new ExchangeBoxArt(
            CollectionsSpriteAtlasResourceLoader.LoadSpriteForCardPack(name + "_bottom"),
            CollectionsSpriteAtlasResourceLoader.LoadSpriteForCardPack(name + "_top_closed"),
            CollectionsSpriteAtlasResourceLoader.LoadSpriteForCardPack(name + "_top_open"));
    }
}
