using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Brewnix.MicroEvents;

/// <summary>
/// Stand-in for the order-currency multiplier micro event, built with the micro events: the registered
/// controller (none by default) and the multiplier of the event that runs now.
/// </summary>
[StandIn("the order-currency multiplier micro event")]
public class ZestcoinMultiplierMicroEventController
{
    private static ZestcoinMultiplierMicroEventController? _registered;

    static ZestcoinMultiplierMicroEventController() => StaticState.OnReset(() => _registered = null);

    /// <summary>The configured multiplier of the running event; none while no event runs.</summary>
    public double? RunningMultiplier { get; set; }

    /// <summary>The registered controller, as the feature registry will give it; none when absent.</summary>
    public static ZestcoinMultiplierMicroEventController? Find() => _registered;

    public static void Register(ZestcoinMultiplierMicroEventController? controller) => _registered = controller;

    /// <summary>True with the running event's multiplier; otherwise false with 1.</summary>
    public bool TryGetCurrentZestcoinMultiplier(out float zestcoinMultiplier)
    {
        zestcoinMultiplier = RunningMultiplier is { } multiplier ? (float)multiplier : 1f;
        return RunningMultiplier.HasValue;
    }
}
