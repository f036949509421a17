using Brewnix.App.TopUIEvents;
using Brewnix.Gameboard;
using Brewnix.Shell;
using Brewnix.State;
using Engine.Core;
using Quorvanta.Firebase.Runtime;
using Quorvanta.Offers.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.App.EndlessOffers;

/// <summary>
/// The endless offers on the real board, on the shipped seed and this machine's clock (through the loopback time
/// server): a level-8 player who has bought and claimed the first two panels of the week's Coffee Rush opens it
/// from its HUD button: the header, the time left, the reward track part-filled and two snake rows of panels (the
/// free one taken, the gem panel next to buy, the rest locked); then buys that panel (the grid shifts and the next
/// panel unlocks) and closes the popup, leaving the HUD buttons with their countdowns. Opened with
/// <c>--scene endless-offer</c>; a screenshot after about 240 frames shows the popup, after 660 the board's HUD.
/// </summary>
internal static class EndlessOfferScene
{
    public const string Name = "endless-offer";

    public static void Start() => BoardShowcase.Start<EndlessOfferShowcase>("EndlessOfferShowcase");
}

/// <summary>Once the week's offer runs: puts the player two panels in, then taps its HUD button.</summary>
internal sealed class EndlessOfferShowcase : SceneBehaviour
{
    private bool _opened;
    private int _sinceOpened;

    protected override void Start()
    {
        _ = FirebaseResolver.CheckAndFixFirebaseDependencies();
        _ = FirebaseResolver.TryResolveToSignedInUserAsync();
    }

    protected override void Update()
    {
        if (_opened)
        {
            _sinceOpened++;
            if (_sinceOpened == 240 && EndlessOfferPopup.Instance is { Panels.Count: > 0 } popup) popup.TryPurchasePanel(popup.Panels[0]);
            if (_sinceOpened == 480) EndlessOfferPopup.Instance?.ClosePopup();
            if (_sinceOpened == 510 && EndlessOfferPopup.Instance is { IsShowing: true } second) second.ClosePopup();
            return;
        }
        if (OffersController.Instance?.GetRunningOffers() is not { Count: > 0 } running
            || LevelDescriptionControllerScript.Instance is not { IsInitialized: true }
            || SceneObject.FindFirstObjectOfType<OfferButtonView>() is not { } button)
            return;
        _opened = true;
        // The launch pass's popups go for good, so the offer stays in view.
        BoardShowcase.DropServingPopup();
        BoardShowcase.SkipLaunchPopups();
        var offer = running[0];
        offer.OfferState!.UnlockSlot(2);
        offer.OfferState.ClaimSlot(1, 0, 0, 7);
        button.ShowOffer();
    }
}
