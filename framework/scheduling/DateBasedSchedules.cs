namespace Quorvanta.Scheduling.Runtime;

/// <summary>What the features whose windows come from fixed dates in a cloud document share about their schedules.</summary>
public static class DateBasedSchedules
{
    public const string RECURRING_SCHEDULES_NOT_SUPPORTED_MESSAGE = "Recurring schedules are not supported.";

    /// <summary>
    /// The date-based configuration of <paramref name="config"/>; a recurring (or unset) one fails with the exception
    /// <paramref name="unsupported"/> makes of <see cref="RECURRING_SCHEDULES_NOT_SUPPORTED_MESSAGE"/>.
    /// </summary>
    public static DateBasedScheduleConfiguration Require(ScheduleConfig config, Func<string, Exception> unsupported) =>
        config.DateBased ?? throw unsupported(RECURRING_SCHEDULES_NOT_SUPPORTED_MESSAGE);

    /// <summary>The first schedule in list order whose window holds <paramref name="now"/>, both ends included; none for a missing list.</summary>
    public static T? FirstOverlapping<T>(IEnumerable<T?>? schedules, DateTimeOffset now, Func<T, DateBasedScheduleConfiguration> window)
        where T : class
    {
        if (schedules == null) return null;
        foreach (var schedule in schedules)
        {
            if (schedule == null) continue;
            var config = window(schedule);
            if (config.StartDate <= now && now <= config.EndDate) return schedule;
        }
        return null;
    }

    /// <summary>The identifier part of a date: "yyyy-MM-dd" of its own calendar date (the UTC date for the offset-zero dates schedules hold).</summary>
    public static string FormatDate(DateTimeOffset date) => date.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
}
