using System.Globalization;

namespace Quorvanta.Time.Runtime;

/// <summary>Duration texts of the countdown labels, from whole seconds (integer division truncates toward zero).</summary>
public static partial class TimeUtils
{
    private const int SecondsPerMinute = 60;
    private const int SecondsPerHour = 3600;
    private const int SecondsPerDay = 86400;

    /// <summary>Minutes (not wrapped at 60) and seconds: 3725 gives "62:05".</summary>
    public static string TimeMmSs(int seconds) =>
        Format("{0:0}:{1:00}", seconds / SecondsPerMinute, seconds % SecondsPerMinute);

    /// <summary>Hours (not wrapped at 24), minutes and seconds: 90061 gives "25:01:01".</summary>
    public static string TimeHhMmSs(int seconds) =>
        Format("{0:00}:{1:00}:{2:00}", seconds / SecondsPerHour, seconds % SecondsPerHour / SecondsPerMinute, seconds % SecondsPerMinute);

    /// <summary>Only the largest unit: "1d", "23h", "1m", "5s".</summary>
    public static string TimeWithLetter(int seconds)
    {
        if (seconds >= SecondsPerDay) return Format("{0}d", seconds / SecondsPerDay);
        if (seconds >= SecondsPerHour) return Format("{0}h", seconds / SecondsPerHour);
        if (seconds >= SecondsPerMinute) return Format("{0}m", seconds / SecondsPerMinute);
        return Format("{0}s", seconds);
    }

    /// <summary>From the largest non-zero unit down to seconds, zero parts below it included: 86400 gives "1d 0h 0m 0s".</summary>
    public static string TimeWithLetters(int seconds)
    {
        int days = seconds / SecondsPerDay;
        int hours = seconds % SecondsPerDay / SecondsPerHour;
        int minutes = seconds % SecondsPerHour / SecondsPerMinute;
        var parts = new List<string>(4);
        if (days != 0) parts.Add(Format("{0}d", days));
        if (parts.Count > 0 || hours != 0) parts.Add(Format("{0}h", hours));
        if (parts.Count > 0 || minutes != 0) parts.Add(Format("{0}m", minutes));
        parts.Add(Format("{0}s", seconds % SecondsPerMinute));
        return string.Join(" ", parts);
    }

    /// <summary>At most the two largest units (days and hours, hours and minutes, minutes and seconds); "0s" for zero or less.</summary>
    public static string TimeWithLetters_DH_HM_HS(int seconds)
    {
        if (seconds >= SecondsPerDay)
            return Format("{0}d {1}h", seconds / SecondsPerDay, seconds % SecondsPerDay / SecondsPerHour);
        if (seconds >= SecondsPerHour)
            return Format("{0}h {1}m", seconds / SecondsPerHour, seconds % SecondsPerHour / SecondsPerMinute);
        if (seconds >= SecondsPerMinute)
            return Format("{0}m {1}s", seconds / SecondsPerMinute, seconds % SecondsPerMinute);
        return seconds > 0 ? Format("{0}s", seconds) : "0s";
    }

    private static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
