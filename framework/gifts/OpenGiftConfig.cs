using Engine.Rendering;

namespace Quorvanta.Gifts.Runtime;

/// <summary>A gift id with the picture of the opened gift.</summary>
public sealed class OpenGiftConfig
{
    public string giftId = "";
    public Sprite? openGiftSprite;

    public OpenGiftConfig()
    {
    }

    public OpenGiftConfig(string giftId, Sprite? openGiftSprite)
    {
        this.giftId = giftId;
        this.openGiftSprite = openGiftSprite;
    }
}
