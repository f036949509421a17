using System.Text.Json.Serialization;
using Engine.Core;

namespace Quorvanta.Notifications.Runtime;

/// <summary>A notification at a fixed local time of day on a date the caller sets, moved by a random jitter drawn with each date.</summary>
public sealed class TimeOfDayNotificationConfig : NotificationConfigBase
{
    [JsonInclude] public int _hour;
    [JsonInclude] public int _minute;
    [JsonInclude] public int _jitterMinutesRangeBeforeDelivery;
    [JsonInclude] public int _jitterMinutesRangeAfterDelivery;

    private DateTime? _date;
    private int _jitterMinutes;

    [JsonIgnore] public int JitterMinutes => _jitterMinutes;

    /// <summary>
    /// Keeps the date part of <paramref name="date"/> and draws a new jitter: a whole number of minutes in
    /// [−before, after) when both bounds are non-zero, else none.
    /// </summary>
    public void SetDate(DateTime date)
    {
        var before = _jitterMinutesRangeBeforeDelivery;
        var after = _jitterMinutesRangeAfterDelivery;
        _jitterMinutes = before != 0 && after != 0 ? EngineRandom.Range(-before, after) : 0;
        _date = date.Date;
    }

    /// <summary>The set date (today when none) at the configured hour and minute, plus the jitter; the date and jitter stay.</summary>
    public override DateTime GetDeliveryTime()
    {
        var day = _date ?? Clock.LocalNow.Date;
        var time = new DateTime(day.Year, day.Month, day.Day, _hour, _minute, 0, day.Kind);
        return _jitterMinutes != 0 ? time.AddMinutes(_jitterMinutes) : time;
    }
}
