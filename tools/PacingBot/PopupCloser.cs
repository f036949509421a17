using Brewnix.Orders;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Quorvanta.Orders.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.Tools.PacingBot;

/// <summary>
/// Gets the top popup out of the way as a player would: the order turn-in is tapped once it may be collected; any
/// other popup by its close button, else by the button that carries on (claim, collect, continue), else by a tap
/// in the middle. Nothing that spends gems, buys or starts an ad is pressed. A popup that none of this moves is
/// reported as a screen that blocks play and then closed from the inside, so the run goes on.
/// </summary>
internal sealed class PopupCloser
{
    private static readonly string[] GoOnWords = ["Claim", "Collect", "Continue", "Close", "Ok", "Later", "Next", "Done", "Open", "Tap"];
    private static readonly string[] NeverWords = ["Buy", "Ad", "Watch", "Purchase", "Gem", "Pay", "Paid", "Locked", "Premium", "Shop", "Skip", "Earn"];

    private readonly Hands _hands;
    private readonly PacingLog _log;

    public PopupCloser(Hands hands, PacingLog log)
    {
        _hands = hands;
        _log = log;
    }

    public static PopupControllerBase? Top => PopupManagerController.Instance?.CurrentlyShownPopup;

    /// <summary>Handles the top popup until it has gone (or another took its place); false when none shows.</summary>
    public bool CloseTop()
    {
        if (Top is not { } popup) return false;
        if (popup is BrewnixCompleteOrdersPopup orders) return Collect(orders);
        var start = _hands.Now;
        ClaimWhatIsClaimable(popup);
        // Some popups take several taps (a gift: open it, then continue); each waits for its button to show.
        for (var attempt = 0; attempt < 30 && Top == popup; attempt++)
        {
            // A popup fades in before its buttons take taps.
            _hands.Wait(0.4);
            var button = CloseButton(popup.SceneObject) ?? GoOnButton(popup.SceneObject);
            _hands.Trace($"popup {popup.GetType().Name}: tap {button?.SceneObject.Name ?? "the middle"}");
            if (button != null) _hands.Tap(button.SceneObject);
            else _hands.TapScreen(0.5f, 0.5f);
            _hands.WaitUntil(() => Top != popup, 1);
        }
        if (Top != popup) return true;
        _log.Blocked($"{popup.GetType().Name} stayed after taps on its close button, its buttons and its middle", start);
        _hands.Game.PressKey(Key.Escape);
        if (!_hands.WaitUntil(() => Top != popup, 2)) popup.ClosePopup();
        _hands.WaitUntil(() => Top != popup, 2);
        return true;
    }

    // The turn-in: wait until the order may be tapped, then tap the full-screen area away from the streak's buttons.
    private bool Collect(BrewnixCompleteOrdersPopup popup)
    {
        if (!_hands.WaitUntil(() => popup.IsCollectAvailable || Top != popup, 8))
        {
            _log.Blocked("the order turn-in never became ready to collect", _hands.Now);
            popup.ClosePopup();
            return true;
        }
        if (Top != popup) return true;
        _hands.Trace("popup " + popup.GetType().Name + ": tap to collect");
        _hands.TapScreen(0.5f, 0.12f);
        _log.OrdersServed++;
        _hands.WaitUntil(() => !popup.IsCollectAvailable || Top != popup, 3);
        return true;
    }

    // A greedy player takes every reward a popup offers (the tasks' claims) before closing it.
    private void ClaimWhatIsClaimable(PopupControllerBase popup)
    {
        if (CloseButton(popup.SceneObject) == null) return;
        for (var claims = 0; claims < 12 && Top == popup; claims++)
        {
            _hands.Wait(0.4);
            var claim = popup.SceneObject.GetComponentsInChildren<Button>()
                .FirstOrDefault(b => b.SceneObject.Name.Contains("Claim", StringComparison.OrdinalIgnoreCase) && !Never(b) && Usable(b));
            if (claim == null) return;
            _hands.Trace($"popup {popup.GetType().Name}: tap {claim.SceneObject.Name}");
            _hands.Tap(claim.SceneObject);
            _hands.Wait(1.5);
        }
    }

    private Button? CloseButton(SceneObject root)
    {
        foreach (var target in root.GetComponentsInChildren<BackButtonTarget>())
            if (target.Button is { } b && Usable(b)) return b;
        return null;
    }

    private Button? GoOnButton(SceneObject root)
    {
        var usable = root.GetComponentsInChildren<Button>().Where(b => Usable(b) && !Never(b)).ToList();
        foreach (var word in GoOnWords)
            if (usable.FirstOrDefault(b => b.SceneObject.Name.Contains(word, StringComparison.OrdinalIgnoreCase)) is { } named) return named;
        return usable.FirstOrDefault();
    }

    private static bool Never(Button button) => NeverWords.Any(w => button.SceneObject.Name.Contains(w, StringComparison.OrdinalIgnoreCase));

    private bool Usable(Button button) =>
        button.SceneObject.ActiveInHierarchy && button.IsInteractable() && _hands.Reaches(button.SceneObject);
}
