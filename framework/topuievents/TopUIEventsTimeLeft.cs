using Engine.Core;
using Engine.UI;
using Quorvanta.Features.Runtime;
using Quorvanta.Time.Runtime;

namespace Quorvanta.TopUIEvents.Runtime;

/// <summary>The time-left label of the panel and the popup: the current window's end minus now, never below zero.</summary>
public static class TopUIEventsTimeLeft
{
    /// <summary>
    /// Shows the time left in its two largest units when the label, the available controller and a current window
    /// exist; now is the trusted time, else the device's UTC time.
    /// </summary>
    public static async Task UpdateAsync(Label? label)
    {
        if (label == null) return;
        if (!FeatureControllerBase.TryGetFeatureController<TopUIEventsController>(out var controller)
            || !controller!.IsFeatureAvailable || controller.CurrentEventSchedule is not { } window)
            return;
        var now = await TimeUtils.GetUtcTimeAsync(true) ?? Clock.Provider.GetUtcNow();
        if (label.IsDestroyed) return;
        var remaining = window.EndDate - now;
        var seconds = remaining <= TimeSpan.Zero ? 0 : (int)Math.Min(remaining.TotalSeconds, int.MaxValue);
        label.Text = TimeUtils.TimeWithLetters_DH_HM_HS(seconds);
    }
}
