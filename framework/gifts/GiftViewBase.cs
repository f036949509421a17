using Engine.Core;

namespace Quorvanta.Gifts.Runtime;

/// <summary>The gift's picture in a gift popup, told which gift it shows and when it opens.</summary>
public abstract class GiftViewBase : SceneBehaviour
{
    /// <summary>Shows the closed gift; the popup awaits it before the gift drops in.</summary>
    public abstract Task SetUnopened(string giftId);

    /// <summary>Shows the opened gift; the popup awaits it before the rewards come out.</summary>
    public abstract Task SetOpened(string giftId);
}

/// <summary>A gift view that changes nothing.</summary>
public sealed class NoOpGiftView : GiftViewBase
{
    public override Task SetUnopened(string giftId) => Task.CompletedTask;

    public override Task SetOpened(string giftId) => Task.CompletedTask;
}
