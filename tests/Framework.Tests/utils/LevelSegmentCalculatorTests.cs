/*
 * Checks how an XP gain is split into per-level segments, using a delegate-backed requirement
 * table. Split joins the segments into one string, each reading as level, start XP, end XP and
 * requirement.
 */
using Framework.Tests.Support;
using Quorvanta.Utils.Runtime;

namespace Framework.Tests.Utils;

public sealed class LevelSegmentCalculatorTests : FrameworkTest
{
    /// <summary>Requirements by level; a level past the table has no next level.</summary>
    private sealed class Requirements : ILevelXpRequirementGetter
    {
        private readonly Func<int, int?> _getter;

        public Requirements(Func<int, int?> getter) => _getter = getter;

        public int? GetXpForNextLevel(int currentLevel) => _getter(currentLevel);
    }

    private static readonly Requirements ThreeLevels = new(level => level switch { 1 => 100, 2 => 150, 3 => 200, _ => null });

    private static string Split(ILevelXpRequirementGetter getter, int level, int current, int earned) =>
        string.Join(" ", new LevelSegmentCalculator(getter).GenerateLevelProgressSegments(level, current, earned));

    /// <summary>
    /// In the first row level 1 takes 60 of the 250, level 2 takes 150 and level 3 gets the last
    /// 40. An exact fill still opens an empty segment for the next level. Starting at a level
    /// without a requirement adds nothing, but XP carried into one is shown: 120 from (3, 150)
    /// fills 50 and leaves 70.
    /// </summary>
    [Theory]
    [InlineData(1, 40, 250, "(1, 40, 100, 100) (2, 0, 150, 150) (3, 0, 40, 200)")]
    [InlineData(1, 40, 0, "(1, 40, 40, 100)")]
    [InlineData(1, 40, 60, "(1, 40, 100, 100) (2, 0, 0, 150)")]
    [InlineData(4, 30, 500, "(4, 30, 30, 0)")]
    [InlineData(3, 150, 120, "(3, 150, 200, 200) (4, 0, 70, 0)")]
    public void Gains_split_into_one_segment_per_level(int level, int current, int earned, string expected) =>
        Assert.Equal(expected, Split(ThreeLevels, level, current, earned));

    [Theory]
    [InlineData(0)]
    [InlineData(-10)]
    public void A_level_without_a_positive_requirement_ends_the_split(int requirement)
    {
        // Level 1 takes 80 of the 110 and the other 30 land in level 2, whose requirement is shown
        // as 0 even when it is -10.
        var flat = new Requirements(level => level == 1 ? 100 : requirement);
        Assert.Equal("(1, 20, 100, 100) (2, 0, 30, 0)", Split(flat, 1, 20, 110));
        Assert.Equal("(2, 5, 5, 0)", Split(flat, 2, 5, 1000));
    }

    [Fact]
    public void A_missing_getter_is_refused()
    {
        var e = Assert.Throws<ArgumentNullException>(() => new LevelSegmentCalculator(null!));
        Assert.Equal("levelXpRequirementGetter", e.ParamName);
        // Only the start is compared because .NET appends the parameter name to the message.
        Assert.StartsWith("levelXpRequirementGetter cannot be null", e.Message);
    }
}
