/*
 * Shows the board event's personal offer on the HUD and makes the ordinary offer button give way
 * to it. CheckVisibility runs at Start and again once the garden board is initialized, binding or
 * unbinding the button by the active event offer. The second component polls IsShown, so neither
 * button has to notify the other.
 */
using System.Numerics;
using Brewnix.Shop;
using Quorvanta.Audio.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.GameboardEvent;

/// <summary>The HUD button of the board event's personal offer, with its countdown; a tap opens the offer.</summary>
public sealed class GameboardEventPOButtonController : PersonalOfferButtonBaseController
{
    public static GameboardEventPOButtonController? Instance => SingleInstance<GameboardEventPOButtonController>.Instance;

    protected override void Awake() => SingleInstance<GameboardEventPOButtonController>.TryClaim(this);

    protected override void OnDestroy() => SingleInstance<GameboardEventPOButtonController>.Release(this);

    protected override void Start() => CheckVisibility();

    public override void CheckVisibility()
    {
        // Without an offers manager the button keeps its present state.
        if (HideIfOfferControllerOfferActive() || Offers is not { } offers) return;
        // Refreshed first, so the read below does not see an outdated offer.
        offers.UpdateActiveEventOffer();
        if (offers.ActiveEventPO is { } offer) ShowFor(offer);
        else Unbind();
    }

    public void PersonalOfferButtonClick()
    {
        SoundEffectsManager.Instance?.PlayOkSound(false);
        if (PersonalOfferPopupController.Instance is not { } popup) return;
        // The popup gets its offer before it is handed to the popup manager.
        popup.SetupPopup(Offers?.ActiveEventPO);
        PopupManagerController.Instance?.ShowPopup(popup, true);
    }
}

/// <summary>Hides the ordinary offer button (scale 0) while the event's offer button shows, each throttled tick.</summary>
public sealed class ShowOfferOrGameboardEventPOButton : QuorvantaSceneBehaviour
{
    public GameboardEventPOButtonController? _gameboardEventPOButtonController;
    public Engine.Core.SceneObject? _offerButtonView;

    protected override Task InternalUpdate()
    {
        // Written on each update in both directions: an unset or hidden event button gives scale
        // 1, so the ordinary button comes back by itself.
        if (_offerButtonView is { IsDestroyed: false } view)
            view.Transform.LocalScale = _gameboardEventPOButtonController is { IsShown: true } ? Vector2.Zero : Vector2.One;
        return Task.CompletedTask;
    }
}
