/*
 * Shows one offer's own layout inside a fading popup and removes it again on closing. ShowPopup
 * picks the offer, instantiates its layout under the holder and listens to its end and buy events,
 * both of which lead to ClosePopup. The decorations start a frame later, in
 * StartDecorationsNextFrame. ClosePopup hands Hide a callback that undoes all of this and then
 * tells the popup manager, so a new showing can build a new layout. The field _personalOfferLayout
 * ties the steps together: while it is set, ShowPopup refuses to run again.
 */
using Brewnix.Gameboard;
using Brewnix.Shell;
using Brewnix.Utils;
using Brewnix.State;
using Engine.Async;
using Engine.Core;
using Quorvanta.Audio.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Shop;

/// <summary>
/// Presents one personal offer in its full view: the offer a caller handed it, else the first running personal
/// offer, else the out-of-energy offer. Its buy button passes the offer to the personal offers manager; closing at
/// player level 3 points the player to the shop button.
/// </summary>
public sealed class PersonalOfferPopupController : PopupControllerBase
{
    public const string NoOffersMessage = "PersonalOfferPopupController.CanShowPopup() returned true but there are no offers to display to the user.";

    /// <summary>At this player level closing the popup forces the shop button's notification on.</summary>
    public const int ShopHintLevel = 3;

    public SceneObject? content;
    public SceneObject? personalOfferLayoutHolder;

    /// <summary>
    /// Held from SetupPopup until a showing takes it. A ShowPopup call turned away because the
    /// popup is already open leaves it in place for the next one.
    /// </summary>
    private PersonalOfferConfig? _setupConfig;
    private PersonalOfferLayout? _personalOfferLayout;
    /// <summary>
    /// Filled a frame after the layout appears, so it is still empty if the popup closes before
    /// that.
    /// </summary>
    private readonly List<PopupDecorationComponent> _decorations = [];
    private readonly FadingPopupContent _fade = new();

    public static PersonalOfferPopupController? Instance => SingleInstance<PersonalOfferPopupController>.Instance;

    /// <summary>The offer view now shown, or none.</summary>
    public PersonalOfferLayout? ShownLayout => _personalOfferLayout;

    protected override void Awake() => SingleInstance<PersonalOfferPopupController>.TryClaim(this);

    protected override void OnDestroy() => SingleInstance<PersonalOfferPopupController>.Release(this);

    /// <summary>The offer the next opening shows.</summary>
    public void SetupPopup(PersonalOfferConfig? config) => _setupConfig = config;

    public override bool CanShowPopup()
    {
        if (PersonalOffersManager.Instance is not { } offers) return false;
        // The running offers are brought up to date first, so the answer does not rest on an
        // outdated list. Asking therefore has a side effect on the offers manager.
        offers.UpdateActivePersonalOffers();
        return offers.IsAnyPersonalOfferAvailable;
    }

    public override bool ShouldShowOnAppLaunch() => CanShowPopup();

    public override void ShowPopup()
    {
        // Protects an open popup from a second layout and from doubled event handlers.
        if (content is { ActiveSelf: true } || _personalOfferLayout != null) return;
        _fade.Show(content);
        var offers = PersonalOffersManager.Instance;
        var offer = _setupConfig;
        // Cleared once taken, so a handed offer is shown a single time and later openings fall
        // back to the manager's offers.
        _setupConfig = null;
        offer ??= offers?.ActivePersonalOffer ?? offers?.ActiveOutOfEnergyPO;
        if (offer?.personalOfferLayout == null || personalOfferLayoutHolder == null)
        {
            Logger.Log(NoOffersMessage, LogLevel.Debug);
            // The fade has already begun, so the popup goes through ClosePopup like an ordinary
            // closing, which also lets the manager know it is done.
            ClosePopup();
            return;
        }
        BrewnixSoundEffectsManager.Instance?.PlayShimmerSound(false);
        _personalOfferLayout = SceneObject.Instantiate(offer.personalOfferLayout, personalOfferLayoutHolder).GetComponent<PersonalOfferLayout>();
        if (_personalOfferLayout == null) return;
        _personalOfferLayout.SetupPersonalOffer(offer, true);
        StartDecorationsNextFrame().Forget();
        // ClosePopup detaches these two handlers before it destroys the layout; a handler added
        // here needs its counterpart there.
        _personalOfferLayout.PersonalOfferEnd += OnOfferEnded;
        _personalOfferLayout.PersonalOfferBuy += OnOfferBuy;
    }

    private async Task StartDecorationsNextFrame()
    {
        try
        {
            // The token ends the wait if this popup is destroyed during the frame, and the
            // resulting exception is treated as a normal exit.
            await Frames.NextFrame(DestroyCancellationToken);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        // The popup may have closed during the awaited frame, leaving no layout to search for
        // decorations.
        if (_personalOfferLayout == null) return;
        _decorations.Clear();
        _decorations.AddRange(_personalOfferLayout.SceneObject.GetComponentsInChildren<PopupDecorationComponent>());
        foreach (var decoration in _decorations) decoration.StartAnim();
    }

    private void OnOfferEnded() => ClosePopup();

    private void OnOfferBuy(string offerId)
    {
        // The result is not looked at here: the popup closes whether or not the manager starts a
        // purchase.
        PersonalOffersManager.Instance?.TryBuyPersonalOffer(offerId);
        ClosePopup();
    }

    public void CloseBtnClicked()
    {
        SoundEffectsManager.Instance?.PlayCancelSound(false);
        ClosePopup();
    }

    public override void ClosePopup()
    {
        // The end event, a purchase and the close button can all ask for closing; while one fade
        // runs, further requests are dropped so the teardown is not queued twice.
        if (_fade.IsHiding) return;
        _fade.Hide(content, () =>
        {
            if (SaveManager.Instance?.CurrentLevel == ShopHintLevel && ShopButtonController.Instance is { } shopButton)
            {
                // The flag is set before UpdateButtonLockState so that the refresh can take it
                // into account.
                shopButton.IsNotificationForceEnable = true;
                shopButton.UpdateButtonLockState();
            }
            if (_personalOfferLayout != null)
            {
                _personalOfferLayout.PersonalOfferEnd -= OnOfferEnded;
                _personalOfferLayout.PersonalOfferBuy -= OnOfferBuy;
                SceneObject.Destroy(_personalOfferLayout.SceneObject);
                // ShowPopup and StartDecorationsNextFrame both test this field, so leaving it set
                // would block the next opening.
                _personalOfferLayout = null;
            }
            foreach (var decoration in _decorations) decoration.StopAnim();
            _decorations.Clear();
            PopupManagerController.Instance?.CloseCurrentPopup(this);
        });
    }
}
