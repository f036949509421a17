namespace Quorvanta.Scheduling.Runtime;

/// <summary>
/// How schedule dates are stored: the clock-time ticks of the value as written in its own offset, the
/// offset dropped; read back at offset zero. Exact for UTC values; a value at another offset reads back
/// shifted by that offset.
/// </summary>
internal static class DateTicks
{
    public static long Store(DateTimeOffset value) => value.Ticks;

    public static DateTimeOffset Read(long ticks) => new(ticks, TimeSpan.Zero);
}
