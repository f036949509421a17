using Quorvanta.Collections.Runtime;
using Quorvanta.Gifts.Runtime;

namespace Brewnix.Collections;

/// <summary>The open-collections popup's gift: the exchange box view for an exchange id, else the card pack view.</summary>
public sealed class CollectionsGiftView : GiftViewBase
{
    public CardPackGiftView? _cardPackGiftView;
    public ExchangeBoxGiftView? _exchangeBoxGiftView;

    public override Task SetUnopened(string giftId) => Shown(giftId)?.SetUnopened(giftId) ?? Task.CompletedTask;

    public override Task SetOpened(string giftId) => Shown(giftId)?.SetOpened(giftId) ?? Task.CompletedTask;

    private GiftViewBase? Shown(string giftId)
    {
        _cardPackGiftView?.SceneObject.SetActive(false);
        _exchangeBoxGiftView?.SceneObject.SetActive(false);
        var isBox = CollectionsScreens.Controller is { } controller && controller.TryGetExchangeConfiguration(giftId, out _);
        GiftViewBase? view = isBox ? _exchangeBoxGiftView : _cardPackGiftView;
        view?.SceneObject.SetActive(true);
        return view;
    }
}

/// <summary>The reward item of the open-collections popup; a plain gift reward item.</summary>
public sealed class CardPackOpenGiftRewardItem : OpenGiftRewardItem
{
}
