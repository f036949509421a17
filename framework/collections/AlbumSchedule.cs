using Quorvanta.Scheduling.Runtime;

namespace Quorvanta.Collections.Runtime;

/// <summary>
/// The window of one album, in UTC. The year is cut into six two-month slots; a scheduled album runs for its slot
/// ("sY", "yS"). An onboarding album is anchored to the time it is asked about: from the start of that time's slot
/// to the end of the slot, or of the next slot when the time is already in the slot's second month, so it always
/// has the rest of this month and one more whole month. Every album window shares one schedule identifier, so at
/// most one album is current.
/// </summary>
public sealed class AlbumSchedule : Schedule
{
    public const int MIN_YEAR_SLOT = 1;
    public const int MAX_YEAR_SLOT = 6;
    public const string CURRENT_ALBUM_SCHEDULE_ID = "collections.currentAlbum";
    public const string ALBUM_ID_SCHEDULE_METADATA_KEY = "albumId";

    public AlbumSchedule(FirestoreAlbumData album, DateTimeOffset now)
        : base(CURRENT_ALBUM_SCHEDULE_ID, Window(album, now))
    {
        ScheduleMetadata[ALBUM_ID_SCHEDULE_METADATA_KEY] = album.EngineId ?? "";
    }

    public DateBasedScheduleConfiguration DateBasedScheduleConfig => ScheduleConfig.DateBased!;

    public DateTimeOffset StartDate => DateBasedScheduleConfig.StartDate;

    public DateTimeOffset EndDate => DateBasedScheduleConfig.EndDate;

    public static int MonthToAlbumYearSlot(int month) =>
        month is >= 1 and <= 12 ? (month + 1) / 2 : throw new ArgumentException(string.Format("Invalid month {0}", month), nameof(month));

    /// <summary>Midnight UTC of the first day of the slot's first month.</summary>
    public static DateTimeOffset StartOf(int year, int slot) => new(year, 2 * slot - 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>The last second of the slot's second month.</summary>
    public static DateTimeOffset EndOf(int year, int slot) => new DateTimeOffset(year, 2 * slot, 1, 0, 0, 0, TimeSpan.Zero).AddMonths(1).AddSeconds(-1);

    private static DateBasedScheduleConfiguration Window(FirestoreAlbumData album, DateTimeOffset now)
    {
        ArgumentNullException.ThrowIfNull(album);
        if (!album.IsOnboardingAlbum)
            return new DateBasedScheduleConfiguration(StartOf(album.ScheduledYear, album.YearSlot), EndOf(album.ScheduledYear, album.YearSlot));
        var utc = now.ToUniversalTime();
        var slot = MonthToAlbumYearSlot(utc.Month);
        var start = StartOf(utc.Year, slot);
        DateTimeOffset end;
        if (utc.Month % 2 == 1) end = EndOf(utc.Year, slot);
        else end = slot == MAX_YEAR_SLOT ? EndOf(utc.Year + 1, MIN_YEAR_SLOT) : EndOf(utc.Year, slot + 1);
        return new DateBasedScheduleConfiguration(start, end);
    }
}
