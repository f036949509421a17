/*
 * Checks how `EventActionOperation` turns parallel lists of comparison operators and values into
 * one inclusive integer range, and which message it gives when they make no sense. The same input
 * goes through `Create`, which returns the operation or an error, and through the constructor,
 * which throws. The tables hold operators and values as comma-separated text that `Split` takes
 * apart, and `ToRange` then shows the limits that result.
 */
using Quorvanta.TopUIEvents.Runtime;

namespace Framework.Tests.topuievents;

public sealed class EventActionOperationTests
{
    /// <summary>
    /// Stands between the offending operator and the full operator list in the message.
    /// </summary>
    private const string NotUsable = " is not usable; it is used more than allowed or is not compatible with the previous operator(s) in ";

    /// <summary>
    /// In the row "&gt;,&lt;" with "5,3", above 5 means at least 6 and below 3 means at most 2, so
    /// the minimum passes the maximum. The last two rows ask for a value beyond the end of the
    /// 32-bit range. A null problem means the input is valid.
    /// </summary>
    [Theory]
    [InlineData("<,>=", "10,3", 1, null)]
    [InlineData(">=,<", "3,6", 1, null)]
    [InlineData("==", "5", 1, null)]
    [InlineData(">,>", "1,2", 1, "Action operator >" + NotUsable + ">, >")]
    [InlineData("=,<", "1,2", 1, "Action operator <" + NotUsable + "=, <")]
    [InlineData("<=,==", "4,2", 1, "Action operator ==" + NotUsable + "<=, ==")]
    [InlineData("<>", "1", 1, "Action operator <> is invalid")]
    [InlineData(">", "1,2", 1, "Action values and operators are null or empty or not the same length")]
    [InlineData("", "", 1, "Action values and operators are null or empty or not the same length")]
    [InlineData(">", "1", 0, "Action multiplier is less than or equal to 0")]
    [InlineData(">,<", "5,3", 1, "Minimum value 6 is greater than maximum value 2")]
    [InlineData("<", "-2147483648", 1, "Action operator < with value -2147483648 leaves no 32-bit value in range")]
    [InlineData(">", "2147483647", 1, "Action operator > with value 2147483647 leaves no 32-bit value in range")]
    public void Create_answers_the_operation_or_the_first_problem_without_throwing(string operators, string values, int multiplier, string? problem)
    {
        var (operation, error) = EventActionOperation.Create("a1", "merge", multiplier, Split(values).Select(int.Parse), Split(operators));

        Assert.Equal(problem, error?.Message);
        Assert.Equal(problem == null, operation != null);
        // The constructor must refuse whatever `Create` refuses, so both ways in keep the same
        // rules.
        if (problem != null) Assert.Throws<EventActionOperationException>(() => new EventActionOperation("a1", "merge", multiplier, Split(values).Select(int.Parse), Split(operators)));
    }

    [Theory]
    [InlineData(null, "merge", "Action ID is null or empty")]
    [InlineData("a1", "", "Action category is null or empty")]
    public void An_operation_needs_an_id_and_a_category(string? id, string? category, string problem) =>
        Assert.Equal(problem, EventActionOperation.Create(id, category, 1, [1], [">"]).Error!.Message);

    /// <summary>
    /// Strict operators move the limit by one: "&gt;=3" with "&lt;6" gives 3 to 5. A side without a
    /// clause stays open to the end of the 32-bit range, so "&gt;0" runs from 1 to `int.MaxValue`.
    /// </summary>
    [Theory]
    [InlineData(">=,<", "3,6", 3, 5)]
    [InlineData("<=", "4", int.MinValue, 4)]
    [InlineData("==", "5", 5, 5)]
    [InlineData("=", "-7", -7, -7)]
    [InlineData(">", "0", 1, int.MaxValue)]
    public void The_range_holds_exactly_the_values_the_clauses_allow(string operators, string values, int min, int max)
    {
        var range = new EventActionOperation("a1", "merge", 1, Split(values).Select(int.Parse), Split(operators)).ToRange();

        Assert.Equal((min, max), (range.Min, range.Max));
        Assert.True(range.IsValueInRange(min) && range.IsValueInRange(max));
        Assert.Equal(min == max, range.IsSingleValue);
        // The neighbour outside is tested only where it exists. At `int.MinValue`, subtracting one
        // would wrap round to `int.MaxValue`.
        if (min > int.MinValue) Assert.False(range.IsValueInRange(min - 1));
        if (max < int.MaxValue) Assert.False(range.IsValueInRange(max + 1));
    }

    /// <summary>
    /// Splitting an empty string would give one empty item, which `int.Parse` rejects, so it
    /// becomes an empty array here.
    /// </summary>
    private static string[] Split(string list) => list.Length == 0 ? [] : list.Split(',');
}
