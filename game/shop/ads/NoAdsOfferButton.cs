using Engine.UI;
using Quorvanta.Time.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.Ads;

/// <summary>
/// The HUD button of the no-ads offer: its pip shows while an offer window is open, it is locked otherwise,
/// its label counts the window down, and a press queues the offer popup.
/// </summary>
public sealed class NoAdsOfferButton : ButtonWithPipControllerBase
{
    public Label? _timeRemainingText;
    private readonly CountdownText _timeLeft = new();

    protected override void SubscribeForButtonFeatureEvents(bool subscribe)
    {
        if (subscribe) AdsScript.OnNoAdsOfferChanged += OnNoAdsOfferChanged;
        else AdsScript.OnNoAdsOfferChanged -= OnNoAdsOfferChanged;
    }

    private void OnNoAdsOfferChanged(bool offerAvailable)
    {
        UpdatePip();
        UpdateButtonLockState();
    }

    protected override bool IsPipActive() => AdsScript.Instance is { NoAdsOfferAvailable: true };

    public override bool IsButtonLocked() => AdsScript.Instance is not { NoAdsOfferAvailable: true };

    public override void OnButtonPressed()
    {
        var popup = NoAdsOfferPopup.Instance;
        if (popup != null) PopupManagerController.Instance?.ShowPopupIfNotEnqueued(popup, false);
    }

    // Without a task of its own when the time is known at once: the label is refreshed every second.
    protected override Task InternalUpdate()
    {
        var time = TimeUtils.GetUtcTimeValueAsync(true);
        if (!time.IsCompletedSuccessfully) return InternalUpdateAsync(time);
        ShowTimeRemaining(time.Result);
        return Task.CompletedTask;
    }

    private async Task InternalUpdateAsync(ValueTask<DateTimeOffset?> time) => ShowTimeRemaining(await time);

    private void ShowTimeRemaining(DateTimeOffset? cached)
    {
        if (IsDestroyed) return;
        var now = cached ?? Engine.Core.Clock.UtcNowOffset;
        var ads = AdsScript.Instance;
        var end = ads is { NoAdsOfferAvailable: true } && ads.FeatureState?.NoAdsOfferEndTime is { } e ? e : now;
        var seconds = (int)Math.Clamp(Math.Floor((end - now).TotalSeconds), 0, int.MaxValue);
        if (_timeRemainingText != null) _timeLeft.Show(_timeRemainingText, seconds, TimeUtils.TimeHhMmSs);
    }
}
