using Quorvanta.Collections.Runtime;
using Quorvanta.Features.Runtime;

namespace Brewnix.Collections;

/// <summary>Whether a card multiplier runs now, as the pack popup's boost display asks it.</summary>
public static class CardMultiplier
{
    public static bool IsRunning() =>
        FeatureControllerBase.TryGetFeatureController<CardMultiplierMicroEventController>(out var controller)
        && controller!.TryGetCurrentCardMultiplier(out _);
}
