/*
 * Checks the text forms of durations and the parsing of dates in TimeUtils. One table runs the
 * same seconds through all five duration formats, so their differences can be read across a row.
 * The remaining tests cover negative input, text with and without a zone, failed parsing and the
 * tolerance check.
 */
using System.Globalization;
using Framework.Tests.Support;
using Quorvanta.Time.Runtime;

namespace Framework.Tests.Time;

public sealed class TimeFormatTests : FrameworkTest
{
    /// <summary>
    /// 3725 seconds are 1 h 2 m 5 s. The largest unit of the clock forms does not wrap, so this
    /// gives 62:05 and 90061 gives 25:01:01. The single-letter form cuts off the rest without
    /// rounding, and the two-part form keeps the two largest units, zeros included, as in "1d 0h".
    /// </summary>
    [Theory]
    [InlineData(0, "0:00", "00:00:00", "0s", "0s", "0s")]
    [InlineData(5, "0:05", "00:00:05", "5s", "5s", "5s")]
    [InlineData(60, "1:00", "00:01:00", "1m", "1m 0s", "1m 0s")]
    [InlineData(65, "1:05", "00:01:05", "1m", "1m 5s", "1m 5s")]
    [InlineData(3600, "60:00", "01:00:00", "1h", "1h 0m 0s", "1h 0m")]
    [InlineData(3725, "62:05", "01:02:05", "1h", "1h 2m 5s", "1h 2m")]
    [InlineData(86399, "1439:59", "23:59:59", "23h", "23h 59m 59s", "23h 59m")]
    [InlineData(86400, "1440:00", "24:00:00", "1d", "1d 0h 0m 0s", "1d 0h")]
    [InlineData(86405, "1440:05", "24:00:05", "1d", "1d 0h 0m 5s", "1d 0h")]
    [InlineData(90061, "1501:01", "25:01:01", "1d", "1d 1h 1m 1s", "1d 1h")]
    public void Durations_in_every_format(int seconds, string mmSs, string hhMmSs, string letter, string letters, string twoParts)
    {
        Assert.Equal(mmSs, TimeUtils.TimeMmSs(seconds));
        Assert.Equal(hhMmSs, TimeUtils.TimeHhMmSs(seconds));
        Assert.Equal(letter, TimeUtils.TimeWithLetter(seconds));
        Assert.Equal(letters, TimeUtils.TimeWithLetters(seconds));
        Assert.Equal(twoParts, TimeUtils.TimeWithLetters_DH_HM_HS(seconds));
    }

    [Fact]
    public void Negative_durations_fall_back_to_zero_in_the_two_part_form() =>
        Assert.Equal("0s", TimeUtils.TimeWithLetters_DH_HM_HS(-5));

    [Fact]
    public void Utc_text_without_a_zone_is_taken_as_utc_and_zoned_text_is_converted()
    {
        Assert.Equal(new DateTime(2024, 5, 1, 10, 0, 0, DateTimeKind.Utc), TimeUtils.ParseUtcDateTime("2024-05-01 10:00"));
        var converted = TimeUtils.ParseUtcDateTime("2024-05-01T10:00:00+02:00");
        // DateTime equality ignores the kind, so the kind is compared separately. 10:00 at +02:00
        // is 08:00 UTC.
        Assert.Equal((new DateTime(2024, 5, 1, 8, 0, 0), DateTimeKind.Utc), (converted, converted.Kind));
        Assert.Equal(
            "2024-05-01T08:00:00Z",
            converted.ToString(TimeUtils.UTC_DATE_TIME_FORMAT, CultureInfo.InvariantCulture));

        // The same bad text throws in the Parse form and gives null in the Try form.
        Assert.Throws<FormatException>(() => TimeUtils.ParseUtcDateTime("not a date"));
        Assert.Null(TimeUtils.TryParseUtcDateTime("not a date"));
        Assert.Equal(converted, TimeUtils.TryParseUtcDateTime("2024-05-01T08:00:00Z"));
    }

    [Fact]
    public void Offsets_parse_and_tolerance_is_strict()
    {
        var parsed = TimeUtils.ParseDateTimeOffset("2024-05-01T10:00:00+02:00");
        Assert.Equal(TimeSpan.FromHours(2), parsed.Offset);
        Assert.Null(TimeUtils.TryParseDateTimeOffset("yesterday-ish"));

        // The distance must be less than the tolerance: 59 seconds pass, exactly 60 do not. The
        // other time may lie before or after.
        Assert.True(TimeUtils.IsWithinTolerance(parsed, parsed.AddSeconds(-59), TimeSpan.FromMinutes(1)));
        Assert.False(TimeUtils.IsWithinTolerance(parsed, parsed.AddSeconds(60), TimeSpan.FromMinutes(1)));
    }
}
