using System.Text.Json.Serialization;
using Engine.Core;

namespace Quorvanta.Notifications.Runtime;

/// <summary>A notification a number of days from now, kept within an hour-of-day range.</summary>
public sealed class DXNotificationConfig : NotificationConfigBase
{
    [JsonInclude] public int _dx;
    [JsonInclude] public NotificationHourOfDayRange _hourOfDayRange = new();

    public override DateTime GetDeliveryTime() => (_hourOfDayRange ?? new NotificationHourOfDayRange()).ClampToRange(Clock.LocalNow.AddDays(_dx));
}
