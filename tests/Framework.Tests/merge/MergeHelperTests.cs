/*
 * Tests splitting and merging on lists of pieces written as short text, such as "A3 B2" for an A
 * of level 3 and a B of level 2. Pieces parses that text and Text writes it back, so each case
 * shows the list and its order before and after. A scripted random source makes draws predictable
 * and records them.
 */
using Framework.Tests.Support;
using Quorvanta.Merge.Runtime;

namespace Framework.Tests.merge;

public sealed class MergeHelperTests
{
    /// <summary>
    /// The first character is the id and the rest is the level, so ids here are one character long.
    /// Empty text gives an empty list.
    /// </summary>
    private static List<GamePiece> Pieces(string pieces) =>
        pieces.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p => new GamePiece(p[..1], int.Parse(p[1..]))).ToList();

    private static string Text(List<GamePiece> pieces) => string.Join(" ", pieces);

    /// <summary>
    /// In the second row B5 is higher but has another id, so A4 is removed and two A3 go to the
    /// end.
    /// </summary>
    [Theory]
    [InlineData("A3 B2 A2", "B2 A2 A2 A2")]
    [InlineData("B5 A2 B1 A4", "B5 A2 B1 A3 A3")]
    public void Split_without_randomize_breaks_the_first_piece_of_the_highest_level_and_appends_two(string before, string after)
    {
        var pieces = Pieces(before);

        Assert.True(MergeHelper.Split(new ScriptedRandom(), "A", pieces));
        Assert.Equal(after, Text(pieces));
    }

    [Theory]
    [InlineData("A1 A1 B3")]
    [InlineData("B3 B2")]
    [InlineData("")]
    public void Split_of_level_one_pieces_only_or_none_changes_nothing_and_draws_nothing(string before)
    {
        var random = new ScriptedRandom();
        var pieces = Pieces(before);

        Assert.False(MergeHelper.Split(random, "A", pieces, randomize: true));
        Assert.Equal(before, Text(pieces));
        // A split that cannot happen must not use up a random number, even with randomize on.
        Assert.Equal(0, random.Draws);
    }

    [Fact]
    public void A_randomized_split_draws_once_among_the_levels_highest_first()
    {
        var random = new ScriptedRandom(1);
        var pieces = Pieces("A2 A4 A3 A4");

        Assert.True(MergeHelper.Split(random, "A", pieces, randomize: true));

        // Groups by level, highest first: [A4, A3, A2]; the draw 1 takes level 3.
        Assert.Equal("A2 A4 A4 A2 A2", Text(pieces));
        Assert.Equal([(0, 3)], random.IntegerRanges);
    }

    /// <summary>
    /// A pair at the highest level stays put: two A2 with a limit of 2 are refused, while a limit
    /// of 3 lets them become A3. The merged piece is appended.
    /// </summary>
    [Theory]
    [InlineData("A1 A2 A1 A2", null, true, "A2 A2 A2")]
    [InlineData("A2 A2", 2, false, "A2 A2")]
    [InlineData("A2 A2", 3, true, "A3")]
    [InlineData("B1 A3 B1 A3 C1", null, true, "B1 B1 C1 A4")]
    public void Merge_takes_the_first_two_of_the_lowest_level_below_the_highest(string before, int? highest, bool merged, string after)
    {
        var pieces = Pieces(before);

        Assert.Equal(merged, MergeHelper.Merge(new ScriptedRandom(), "A", pieces, highest));
        Assert.Equal(after, Text(pieces));
    }

    /// <summary>
    /// Merges are 2^(level-1) - 1 and pieces 2^level - 1, so level 3 gives 3 and 7. Level 30 checks
    /// that both still fit in an int.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(3, 3, 7)]
    [InlineData(4, 7, 15)]
    [InlineData(30, 536870911, 1073741823)]
    public void A_piece_knows_its_merge_tree(int level, int merges, int pieces)
    {
        var piece = new GamePiece("A", level);

        Assert.Equal(merges, piece.MaxMergesToMake);
        Assert.Equal(pieces, piece.MaxPiecesToMake);
    }
}
