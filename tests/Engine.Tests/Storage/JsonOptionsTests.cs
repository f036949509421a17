/*
 * Pins down the JSON format that Records writes and reads, by serializing a value, checking the
 * text where the format matters, and reading it back.
 */
using Engine.Serialization;

namespace Engine.Tests.Storage;

public sealed class JsonOptionsTests
{
    [Fact]
    public void Records_are_written_compact_with_fields_exact_names_numeric_enums_and_exact_longs()
    {
        // 9007199254740993 is 2^53 + 1, the first whole number a double cannot hold; a detour
        // through double would give back 9007199254740992. NaN has no JSON number form, so it is
        // expected as a string.
        var record = new CafeRecord { Level = 3, Coins = 9007199254740993, Flavour = Flavour.Caramel, Ratio = float.NaN, Name = "Ada" };
        record.Stock["beans"] = 3;

        var json = Records.Serialize(record);

        Assert.DoesNotContain('\n', json);
        foreach (var part in new[] { "\"Level\":3", "\"Coins\":9007199254740993", "\"Flavour\":7", "\"Stock\":{\"beans\":3}", "\"Ratio\":\"NaN\"", "\"Name\":\"Ada\"" })
            Assert.Contains(part, json);
        var back = Records.Deserialize<CafeRecord>(json)!;
        Assert.Equal(9007199254740993, back.Coins);
        Assert.True(float.IsNaN(back.Ratio));
        Assert.Contains('\n', Records.Serialize(record, indented: true));
        Assert.Null(Records.Deserialize<CafeRecord>("{\"level\":3}")!.Name); // names are case-sensitive
        Assert.Equal(0, Records.Deserialize<CafeRecord>("{\"level\":3}")!.Level);
    }

    [Theory]
    [InlineData(DateTimeKind.Local)]
    [InlineData(DateTimeKind.Utc)]
    [InlineData(DateTimeKind.Unspecified)]
    public void Date_times_keep_their_value_and_kind(DateTimeKind kind)
    {
        // The extra 1234567 ticks are 0.1234567 s, so a format with fewer than seven fractional
        // digits would lose part of the value.
        var time = new DateTime(2025, 11, 3, 9, 30, 15, kind).AddTicks(1234567);

        var back = Records.Deserialize<DateTime>(Records.Serialize(time));

        Assert.Equal(time, back);
        // DateTime equality compares ticks and ignores the kind, so the kind needs its own check.
        Assert.Equal(kind, back.Kind);
    }
}
