/*
 * Both overrides look up a sprite by gift id, in the items factory while closed and in the configs
 * once open, then pass it or null to Show and finish synchronously.
 */
using Brewnix.Gameboard;
using Engine.UI;
using Quorvanta.Gifts.Runtime;

namespace Brewnix.Gifts;

/// <summary>A gift popup's picture: the gift box's board picture while closed, its opened picture once open.</summary>
public sealed class ImageGiftView : GiftViewBase
{
    public OpenGiftConfig[] _giftsConfigs = [];
    public Image? _giftImage;

    public override Task SetUnopened(string giftId)
    {
        var template = ItemsFactoryControllerScript.Instance?.GetMergeItemById(giftId);
        Show(template == null ? null : BoardArt.Picture(template.sprite));
        return Task.CompletedTask;
    }

    public override Task SetOpened(string giftId)
    {
        // Ids match case-sensitively, the first match wins, and null array entries are skipped.
        var config = Array.Find(_giftsConfigs, c => c != null && string.Equals(c.giftId, giftId, StringComparison.Ordinal));
        if (config == null) Logger.Log("Cannot find gift config for giftId: " + giftId, LogLevel.Error);
        // A missing config passes null, so the closed picture does not linger.
        Show(config?.openGiftSprite);
        return Task.CompletedTask;
    }

    private void Show(Engine.Rendering.Sprite? sprite)
    {
        if (_giftImage == null) return;
        _giftImage.Sprite = sprite;
        // Null hides the image; a later sprite shows it again.
        _giftImage.Enabled = sprite != null;
    }
}
