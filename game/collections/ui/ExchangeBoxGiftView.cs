/*
 * Shows an exchange box by swapping between two lid images over one body image. SetUnopened and
 * SetOpened each look up the art for the gift id and then call SetOpen, so either can be called
 * without the other having run. SetOpen touches only which lid is enabled, and SetSprites only
 * which pictures the images hold.
 */
using Quorvanta.Collections.Runtime;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.Gifts.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Collections;

/// <summary>An exchange box as a gift: its body with a closed lid, or the open lid once opened.</summary>
public sealed class ExchangeBoxGiftView : GiftViewBase
{
    public Sprite? _bottomSprite;
    public Sprite? _topClosedSprite;
    public Sprite? _topOpenSprite;
    public Image? _bottomImage;
    public Image? _topClosedImage;
    public Image? _topOpenImage;

    public Sprite? BottomSprite => _bottomSprite;
    public Sprite? TopClosedSprite => _topClosedSprite;
    public Sprite? TopOpenSprite => _topOpenSprite;

    /// <summary>
    /// Gives the box a closed lid before any gift has been assigned.
    /// </summary>
    protected override void Start() => SetOpen(false);

    public override Task SetUnopened(string giftId)
    {
        SetSprites(giftId);
        SetOpen(false);
        return Task.CompletedTask;
    }

    public override Task SetOpened(string giftId)
    {
        SetSprites(giftId);
        SetOpen(true);
        return Task.CompletedTask;
    }

    public void SetOpen(bool open)
    {
        // The two lids take opposite values, so when both images are assigned exactly one is
        // enabled; the body is left as it is.
        if (_topClosedImage != null) _topClosedImage.Enabled = !open;
        if (_topOpenImage != null) _topOpenImage.Enabled = open;
    }

    /// <summary>Copies the art of the exchange with that id into the three images; clears them when there is none.</summary>
    public void SetSprites(string giftId)
    {
        // A missing controller and an unknown id both give null and end in the same branch, which
        // clears the images so that the previous box's art does not stay visible.
        var config = CollectionsScreens.Controller?.CardExchangeConfigurations.FirstOrDefault(c => c.Id == giftId);
        if (config == null)
        {
            Logger.Log("ExchangeBoxGiftView.SetSprites: exchangeConfig is null for giftId " + giftId, LogLevel.Error);
            SetImages(null, null, null);
            return;
        }
        var art = ExchangeBoxArt.For(config);
        SetImages(art.Bottom, art.TopOpen, art.TopClosed);
    }

    private void SetImages(Sprite? bottom, Sprite? open, Sprite? closed)
    {
        if (_bottomImage != null) _bottomImage.Sprite = bottom;
        if (_topOpenImage != null) _topOpenImage.Sprite = open;
        if (_topClosedImage != null) _topClosedImage.Sprite = closed;
    }
}
