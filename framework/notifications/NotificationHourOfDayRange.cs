using System.Text.Json.Serialization;

namespace Quorvanta.Notifications.Runtime;

/// <summary>The local hours in which a notification may arrive, both bounds included.</summary>
public sealed class NotificationHourOfDayRange
{
    [JsonInclude] public int _minHourOfDay = 8;
    [JsonInclude] public int _maxHourOfDay = 20;

    /// <summary>Moves a time before the first hour to that hour, and one after the last hour to that hour, on the same day.</summary>
    public DateTime ClampToRange(DateTime dateTime)
    {
        if (dateTime.Hour < _minHourOfDay) return dateTime.Date.AddHours(_minHourOfDay);
        if (dateTime.Hour > _maxHourOfDay) return dateTime.Date.AddHours(_maxHourOfDay);
        return dateTime;
    }
}
