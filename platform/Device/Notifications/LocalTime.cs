using Engine.Core;

namespace Platform.Device.Notifications;

/// <summary>Conversions between the device's local clock (<see cref="Clock"/>'s time zone) and UTC.</summary>
internal static class LocalTime
{
    public static DateTime ToUtc(DateTime time)
    {
        if (time.Kind == DateTimeKind.Utc) return time;
        var plain = DateTime.SpecifyKind(time, DateTimeKind.Unspecified);
        var offset = Clock.Provider.LocalTimeZone.GetUtcOffset(plain);
        // The ends of the calendar stay where they are instead of overflowing.
        var ticks = plain.Ticks - offset.Ticks;
        return new DateTime(Math.Clamp(ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Utc);
    }

    public static DateTime FromUtc(DateTime utc) =>
        TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), Clock.Provider.LocalTimeZone);
}
