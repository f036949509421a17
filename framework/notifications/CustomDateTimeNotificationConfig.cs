using System.Text.Json.Serialization;

namespace Quorvanta.Notifications.Runtime;

/// <summary>A notification at a date and time the caller sets before each scheduling; one read consumes it.</summary>
public sealed class CustomDateTimeNotificationConfig : NotificationConfigBase
{
    private DateTime? _dateTime;

    public void SetDateTime(DateTime dateTime) => _dateTime = dateTime;

    /// <summary>The date-time last set (then forgotten); without one, an Error line and the latest representable time.</summary>
    public override DateTime GetDeliveryTime()
    {
        if (_dateTime is not { } dateTime)
        {
            Logger.Log("CustomDateTimeNotificationConfig: No date set for notification delivery.", LogLevel.Error);
            return DateTime.MaxValue;
        }
        _dateTime = null;
        return dateTime;
    }
}
