using Quorvanta.MicroEvents.Runtime;

namespace Brewnix.MicroEvents;

/// <summary>The energy selector's button on the game screen: shown while the event runs, with the time left; a tap reopens the popup.</summary>
public sealed class EnergySelectorMicroEventButton : MicroEventButtonBase<EnergySelectorMicroEventController>
{
    // Read silently: the button asks every frame while hidden, and the feature may be absent.
    protected override EnergySelectorMicroEventController? _Controller => EnergySelectorMicroEventController.Instance;
}
