/*
 * Checks how a schedule names itself, compares itself with another and reads its offer back from
 * its metadata. The identifier and the match differ in precision, and the tests hold them apart.
 */
using Framework.Tests.Support;
using Quorvanta.Offers.Runtime;
using Quorvanta.Scheduling.Runtime;
using static Framework.Tests.offers.OfferFixtures;

namespace Framework.Tests.offers;

public sealed class OfferScheduleTests : FrameworkTest
{
    private static OfferSchedule Spring(DateTimeOffset start, DateTimeOffset end) =>
        new("spring", OfferType.Endless, new DateBasedScheduleConfiguration(start, end));

    [Fact]
    public void The_identifier_is_the_offer_and_the_utc_dates_of_the_window_and_the_metadata_carries_id_and_type()
    {
        // The times 09:00 and 23:30 drop out of the identifier, which keeps only the dates.
        var schedule = Spring(March1.AddHours(9), new DateTimeOffset(2025, 3, 8, 23, 30, 0, TimeSpan.Zero));

        Assert.Equal("spring.2025-03-01.2025-03-08", schedule.ScheduleIdentifier);
        Assert.Equal(new Dictionary<string, string> { ["offerId"] = "spring", ["offerType"] = "Endless" }, schedule.ScheduleMetadata);
        Assert.Equal(("spring", OfferType.Endless), (schedule.OfferId, schedule.OfferType));
        Assert.Equal("OfferSchedule: spring - " + schedule.DateBasedScheduleConfig, schedule.ToString());
    }

    [Fact]
    public void Schedules_match_on_offer_and_exact_dates_while_the_time_of_day_only_shares_the_identifier()
    {
        // Both windows start on the same date, so the identifiers are equal although the starts
        // are 12 hours apart. An equal identifier therefore does not prove an equal window;
        // MatchesSchedule has to be asked.
        var morning = Spring(March1.AddHours(8), March1.AddDays(7));
        var evening = Spring(March1.AddHours(20), March1.AddDays(7));

        Assert.Equal(morning.ScheduleIdentifier, evening.ScheduleIdentifier);
        Assert.False(morning.MatchesSchedule(evening));
        Assert.True(morning.MatchesSchedule(Spring(March1.AddHours(8), March1.AddDays(7))));
        Assert.False(morning.MatchesSchedule(new OfferSchedule("summer", OfferType.Endless, new DateBasedScheduleConfiguration(March1.AddHours(8), March1.AddDays(7)))));
    }

    [Fact]
    public void A_recurring_configuration_is_refused_and_a_metadata_type_that_is_no_member_name_reads_as_invalid()
    {
        var schedule = Spring(March1, March1.AddDays(7));
        schedule.ScheduleConfig = new RecurringScheduleConfiguration();
        // Enum parsing in .NET accepts numbers as well as names, so "2" would pass a plain parse.
        // It has to read as Invalid instead.
        schedule.ScheduleMetadata["offerType"] = "2";

        Assert.Equal("Recurring schedules are not supported.", Assert.Throws<OfferScheduleException>(() => schedule.DateBasedScheduleConfig).Message);
        // ToString prints the date-based configuration, so it throws on a recurring one as well.
        Assert.Throws<OfferScheduleException>(() => schedule.ToString());
        Assert.Equal(OfferType.Invalid, schedule.OfferType);
    }
}
