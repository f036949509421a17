using Engine.Core;
using Engine.UI;
using Quorvanta.Features.Runtime;
using Quorvanta.Scheduling.Runtime;
using Quorvanta.Time.Runtime;

namespace Quorvanta.TopUIEvents.Runtime;

/// <summary>The time-left label of the panel and the popup: the current window's end minus now, never below zero.</summary>
public static class TopUIEventsTimeLeft
{
    /// <summary>
    /// Shows the time left in its two largest units when the label, the available controller and a current window
    /// exist; now is the trusted time, else the device's UTC time.
    /// </summary>
    public static Task UpdateAsync(Label? label) => UpdateAsync(label, new CountdownText());

    /// <summary>As <see cref="UpdateAsync(Label?)"/>, formatting only when the shown seconds change.</summary>
    public static Task UpdateAsync(Label? label, CountdownText shown)
    {
        if (label == null) return Task.CompletedTask;
        if (!FeatureControllerBase.TryGetFeatureController<TopUIEventsController>(out var controller)
            || !controller!.IsFeatureAvailable || controller.CurrentEventSchedule is not { } window)
            return Task.CompletedTask;
        // Without a task when the time is known at once: the label is refreshed every second.
        var time = TimeUtils.GetUtcTimeValueAsync(true);
        if (!time.IsCompletedSuccessfully) return ShowAsync(label, shown, window, time);
        Show(label, shown, window, time.Result);
        return Task.CompletedTask;
    }

    private static async Task ShowAsync(Label label, CountdownText shown, ScheduledItem window, ValueTask<DateTimeOffset?> time) =>
        Show(label, shown, window, await time);

    private static void Show(Label label, CountdownText shown, ScheduledItem window, DateTimeOffset? trusted)
    {
        var now = trusted ?? Clock.Provider.GetUtcNow();
        if (label.IsDestroyed) return;
        var remaining = window.EndDate - now;
        var seconds = remaining <= TimeSpan.Zero ? 0 : (int)Math.Min(remaining.TotalSeconds, int.MaxValue);
        shown.Show(label, seconds, TimeUtils.TimeWithLetters_DH_HM_HS);
    }
}
