using Engine.Core;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.Time.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.Offers.Runtime;

/// <summary>
/// One HUD button of a running offer: its icon and the time left ("hh:mm:ss"). Once its offer is paused or over it is
/// disabled for good and hides; a tap opens the endless offer popup on its offer, over other popups.
/// </summary>
public sealed class OfferButtonView : QuorvantaSceneBehaviour
{
    public OfferViewsConfig? _offerViewsConfig;
    public Label? _timeRemainingText;
    public Image? _offerIcon;

    private RunningOffer? _runningOffer;

    /// <summary>Once true it stays true for this button.</summary>
    public bool Disabled { get; private set; }

    public RunningOffer? RunningOffer => _runningOffer;

    public void Configure(RunningOffer runningOffer)
    {
        _runningOffer = runningOffer;
        if (_offerIcon != null) _offerIcon.Sprite = _offerViewsConfig?.GetIconSprite(runningOffer?.OfferData?.OfferIconId ?? "");
    }

    protected override async Task InternalUpdate()
    {
        Disabled = Disabled || _runningOffer?.OfferState is not { IsAvailable: true };
        if (Disabled)
        {
            SceneObject.SetActive(false);
            return;
        }
        var now = await TimeUtils.GetUtcTimeValueAsync(true) ?? Clock.Provider.GetUtcNow();
        if (IsDestroyed || _runningOffer?.OfferState is not { } state) return;
        var seconds = (long)(state.EndTime - now).TotalSeconds;
        if (_timeRemainingText != null) _timeRemainingText.Text = TimeUtils.TimeHhMmSs((int)Math.Clamp(seconds, 0, int.MaxValue));
        if (seconds > 0) return;
        Disabled = true;
        SceneObject.SetActive(false);
    }

    /// <summary>The button's tap: opens the popup on this offer (ignored while disabled).</summary>
    public void ShowOffer()
    {
        if (Disabled) return;
        SoundEffectsManager.Instance?.PlayOkSound(false);
        if (_runningOffer?.OfferData == null || EndlessOfferPopup.Instance is not { } popup) return;
        popup.Configure(_runningOffer);
        PopupManagerController.Instance?.ShowPopup(popup, true);
    }
}
