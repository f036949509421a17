using System.Globalization;
using Engine.Async;
using Quorvanta.Features.Runtime;
using Quorvanta.MicroEvents.Runtime;

namespace Brewnix.MicroEvents;

/// <summary>
/// The order-currency multiplier micro event: while it is held, the Zestcoin a turned-in order pays is
/// multiplied by the event's factor (orders ask <see cref="TryGetCurrentZestcoinMultiplier"/>), and order
/// cards that pay Zestcoin take their multiplier look. Nothing is undone at the end.
/// </summary>
public sealed class ZestcoinMultiplierMicroEventController
    : MicroEventControllerBase<ZestcoinMultiplierMicroEventFirestoreConfigData, ZestcoinMultiplierMicroEventStateDto>
{
    public const string STATE_KEY = "zestcoinMultiplierMicroEventState";

    public override string FeaturePersistentStateKey => STATE_KEY;

    /// <summary>The registered controller, or none (silently: the orders ask at every pay-out, also where the feature is absent).</summary>
    public static ZestcoinMultiplierMicroEventController? Find() =>
        FeatureControllerBase.TryGetFeatureController<ZestcoinMultiplierMicroEventController>(out var controller) ? controller : null;

    /// <summary>The held event's factor, or none.</summary>
    public double? RunningMultiplier => TryCacheAndGetCurrentMicroEventConfigurationData(out var data) ? data!.ZestcoinMultiplier : null;

    /// <summary>True with the held event's factor as a 32-bit float; otherwise false with 1.</summary>
    public bool TryGetCurrentZestcoinMultiplier(out float zestcoinMultiplier)
    {
        var running = RunningMultiplier;
        zestcoinMultiplier = running is { } factor ? (float)factor : 1f;
        return running.HasValue;
    }

    /// <summary>The factor as the popup and the cards show it: at most two decimals, no trailing zeros, then "x" (1.25x, 1.2x, 2x).</summary>
    public static string FormatMultiplier(double multiplier) => string.Format(CultureInfo.InvariantCulture, "{0:0.##}x", multiplier);

    /// <summary>Opens the popup (over other popups unless it is queued already); true when nothing is left to activate.</summary>
    public Task<bool> ShowZestcoinMultiplierPopup(Func<Task<bool>>? onMicroEventStarted)
    {
        if (!TryCacheAndGetCurrentMicroEventConfigurationData(out var data))
        {
            Logger.Log("Failed to show zestcoin multiplier popup because the event configuration data could not be retrieved.", LogLevel.Error);
            return Task.FromResult(false);
        }
        if (ZestcoinMultiplierMicroEventPopup.Instance is not { } popup)
        {
            Logger.Log("ZestcoinMultiplierMicroEventController: there is no zestcoin multiplier popup in this scene.", LogLevel.Warning);
            return Task.FromResult(false);
        }
        return ShowMicroEventPopup(popup, data!, onMicroEventStarted);
    }

    public override void OnMicroEventButtonClicked() => ShowZestcoinMultiplierPopup(null).Forget();

    protected override Task<bool> StartMicroEventInternal(Func<Task<bool>> onMicroEventStarted) => ShowZestcoinMultiplierPopup(onMicroEventStarted);
}
