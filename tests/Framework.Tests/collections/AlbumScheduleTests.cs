/*
 * Checks the dates AlbumSchedule derives for an album. A year has six slots of two months, and a
 * window runs from the first second of a slot to the last second of a month. Scheduled albums take
 * their window from their own year and slot, onboarding albums from the time passed in.
 */
using Quorvanta.Collections.Runtime;
using static Framework.Tests.collections.CollectionsFixtures;

namespace Framework.Tests.collections;

public sealed class AlbumScheduleTests
{
    /// <summary>
    /// 15 March is in the first month of its slot, so the window ends with April. 15 April is in
    /// the second month, so the window gains another slot and ends with June. December does the
    /// same across the new year, ending on 28 or, in a leap year, 29 February.
    /// </summary>
    [Theory]
    [InlineData("2026-03-15", "2026-03-01T00:00:00", "2026-04-30T23:59:59")]
    [InlineData("2026-04-15", "2026-03-01T00:00:00", "2026-06-30T23:59:59")]
    [InlineData("2026-12-10", "2026-11-01T00:00:00", "2027-02-28T23:59:59")]
    [InlineData("2027-12-31", "2027-11-01T00:00:00", "2028-02-29T23:59:59")]
    [InlineData("2026-01-01", "2026-01-01T00:00:00", "2026-02-28T23:59:59")]
    public void An_onboarding_album_runs_from_its_slot_start_to_at_least_one_more_whole_month(string now, string start, string end)
    {
        // The year 1999 and slot 9, which does not exist, must have no influence on an onboarding
        // album.
        var album = Album("onboarding", 1999, 9, Set("s", Card("c", 1)));
        album.IsOnboardingAlbum = true;

        var window = new AlbumSchedule(album, Utc(now));

        Assert.Equal((Utc(start), Utc(end)), (window.StartDate, window.EndDate));
        Assert.Equal("onboarding", window.ScheduleMetadata[AlbumSchedule.ALBUM_ID_SCHEDULE_METADATA_KEY]);
        Assert.Equal(AlbumSchedule.CURRENT_ALBUM_SCHEDULE_ID, window.ScheduleIdentifier);
    }

    [Theory]
    [InlineData(2025, 1, "2025-01-01T00:00:00", "2025-02-28T23:59:59")]
    [InlineData(2024, 1, "2024-01-01T00:00:00", "2024-02-29T23:59:59")]
    [InlineData(2025, 6, "2025-11-01T00:00:00", "2025-12-31T23:59:59")]
    public void A_scheduled_album_runs_for_its_year_slot_whatever_the_time(int year, int slot, string start, string end)
    {
        // Slot n starts in month 2n - 1, so slot 6 starts in November. The time in 2030 changes
        // nothing.
        var window = new AlbumSchedule(Album("a", year, slot), Utc("2030-07-07"));

        Assert.Equal((Utc(start), Utc(end)), (window.StartDate, window.EndDate));
    }

    [Fact]
    public void Months_map_to_slots_in_pairs_and_other_months_are_refused()
    {
        Assert.Equal([1, 1, 2, 2, 3, 3, 4, 4, 5, 5, 6, 6], Enumerable.Range(1, 12).Select(AlbumSchedule.MonthToAlbumYearSlot));
        Assert.Equal("Invalid month 13 (Parameter 'month')", Assert.Throws<ArgumentException>(() => AlbumSchedule.MonthToAlbumYearSlot(13)).Message);
        Assert.ThrowsAny<ArgumentException>(() => new AlbumSchedule(Album("a", 2025, 7), Utc("2025-01-01")));
    }

    /// <summary>
    /// A bare date becomes midnight, and the added Z makes the result independent of the machine's
    /// time zone.
    /// </summary>
    private static DateTimeOffset Utc(string text) =>
        DateTimeOffset.Parse(text + (text.Contains('T') ? "Z" : "T00:00:00Z"), System.Globalization.CultureInfo.InvariantCulture);
}
