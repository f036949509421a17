using Quorvanta.MicroEvents.Runtime;

namespace Brewnix.MicroEvents;

/// <summary>The order-currency multiplier's button on the game screen: shown while the event runs, with the time left; a tap reopens the popup.</summary>
public sealed class ZestcoinMultiplierMicroEventButton : MicroEventButtonBase<ZestcoinMultiplierMicroEventController>
{
    // Read silently: the button asks every frame while hidden, and the feature may be absent.
    protected override ZestcoinMultiplierMicroEventController? _Controller => ZestcoinMultiplierMicroEventController.Find();
}
