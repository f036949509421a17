using Quorvanta.Collections.Runtime;
using Quorvanta.MicroEvents.Runtime;

namespace Brewnix.Collections;

/// <summary>The card multiplier's button on the game screen: shown while the event runs, with the time left; a tap reopens the popup.</summary>
public sealed class CardMultiplierMicroEventButton : MicroEventButtonBase<CardMultiplierMicroEventController>
{
    // Read silently: the button asks every frame while hidden, and the feature may be absent.
    protected override CardMultiplierMicroEventController? _Controller =>
        Quorvanta.Features.Runtime.FeatureControllerBase.TryGetFeatureController<CardMultiplierMicroEventController>(out var c) ? c : null;
}
