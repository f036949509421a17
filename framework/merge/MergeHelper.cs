using Quorvanta.Utils.Runtime;

namespace Quorvanta.Merge.Runtime;

/// <summary>
/// Stand-in for the board extras' merge helper until it lands: only the split, which takes one piece of the
/// type above level 1 (the highest level, or a random level with <c>randomize</c>) and appends the two pieces
/// of the level below.
/// </summary>
[StandIn("the board extras' MergeHelper")]
public static class MergeHelper
{
    public static bool Split(Random random, string pieceType, List<GamePiece> pieces, bool randomize = false)
    {
        var groups = pieces.Where(p => string.Equals(p.Type, pieceType, StringComparison.Ordinal) && p.Level > 1)
            .GroupBy(p => p.Level)
            .OrderByDescending(g => g.Key)
            .ToList();
        if (groups.Count == 0) return false;
        var group = randomize ? groups[random.Next(0, groups.Count)] : groups[0];
        pieces.Remove(group.First());
        pieces.Add(new GamePiece(pieceType, group.Key - 1));
        pieces.Add(new GamePiece(pieceType, group.Key - 1));
        return true;
    }
}
