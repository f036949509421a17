/*
 * Pins the exact text that StringUtils and EnumUtils produce for numbers, id prefixes and
 * enumeration members. The string tests compare plain results at the edges of each rule, while the
 * enum tests also check that repeated lookups share one string and that lookups in different
 * enumerations stay apart.
 */
using System.Globalization;
using Brewnix.Configs;
using Brewnix.LifetimeStatistics;
using Brewnix.Utils;

namespace Game.Tests.State.Utils;

public class TextAndEnumUtilsTests
{
    /// <summary>
    /// The unit is chosen before rounding, so 999999 becomes 999.999 and then 1000K, not 1M.
    /// Thousands keep up to one decimal, millions two and billions three, without trailing zeros.
    /// Halves round away from zero (12.35 to 12.4), and negatives shorten already from -9991.
    /// </summary>
    [Theory]
    [InlineData(9999, "9999")]
    [InlineData(10000, "10K")]
    [InlineData(-9990, "-9990")]
    [InlineData(-9991, "-10K")]
    [InlineData(12345, "12.3K")]
    [InlineData(12350, "12.4K")]
    [InlineData(999999, "1000K")]
    [InlineData(1000000, "1M")]
    [InlineData(1234567, "1.23M")]
    [InlineData(999999999, "1000M")]
    [InlineData(1000000000, "1B")]
    [InlineData(2147483647, "2.147B")]
    [InlineData(-2000000, "-2M")]
    [InlineData(-12350, "-12.4K")]
    [InlineData(0, "0")]
    public void Compact_numbers(int value, string expected) => Assert.Equal(expected, StringUtils.ToKMB(value));

    [Fact]
    public void Compact_numbers_ignore_the_current_culture()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // German swaps the separators: ToKMB must still write a point, whereas ValueWithComma
            // follows the culture and groups with points.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("1.23M", StringUtils.ToKMB(1234567));
            Assert.Equal("1.234.567", StringUtils.ValueWithComma(1234567));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("h", "")]
    [InlineData("hc", "hc")]
    [InlineData("hc_coffee_1", "hc")]
    public void First_two_characters(string? target, string expected) => Assert.Equal(expected, StringUtils.GetFirstTwoCharacters(target));

    [Fact]
    public void Descriptions_fall_back_to_the_member_name_and_are_cached()
    {
        Assert.Equal("hc", EnumUtils.GetEnumDescription(MergeSequenceType.HotCoffee));
        Assert.Equal("d1", EnumUtils.GetEnumDescription(MergeSequenceType.Deserts1));
        Assert.Equal("MergeItems", EnumUtils.GetEnumDescription(GameActionIdentifier.MergeItems));
        // Same compares references, so equal text built afresh on the second call would fail.
        Assert.Same(EnumUtils.GetEnumDescription(MergeSequenceType.Tea), EnumUtils.GetEnumDescription(MergeSequenceType.Tea));
        Assert.Same(EnumUtils.ToCachedString(GameActionIdentifier.GainLevels), EnumUtils.ToCachedString(GameActionIdentifier.GainLevels));
    }

    [Fact]
    public void Equal_numbers_of_different_enumerations_are_different_keys()
    {
        // A cache keyed by the number alone would return one enumeration's name for another's
        // member of equal value.
        Assert.Equal("MergeItems", EnumUtils.ToCachedString(GameActionIdentifier.MergeItems));
        Assert.Equal("SpawnBox", EnumUtils.ToCachedString(MergeSequenceType.SpawnBox));
        Assert.Equal("Merge", EnumUtils.ToCachedString(GameboardItemType.Merge));
    }

    [Fact]
    public void Every_line_code_is_two_lower_case_characters_or_digits_and_unique()
    {
        // A member without a description falls back to its own name, which the two-character
        // pattern below then rejects.
        var codes = Enum.GetValues<MergeSequenceType>().Select(t => EnumUtils.GetEnumDescription(t)).ToList();

        Assert.Equal(62, codes.Count);
        Assert.All(codes, code => Assert.Matches("^[a-z0-9]{2}$", code));
        Assert.Equal(codes.Count, codes.Distinct().Count());
    }
}
