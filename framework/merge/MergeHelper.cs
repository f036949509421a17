using Quorvanta.Utils.Runtime;

namespace Quorvanta.Merge.Runtime;

/// <summary>
/// Changes a list of game pieces as a board would change: two equal pieces merge into one of the next
/// level, or one piece splits into the two of the level below. Only pieces of the given type are looked at,
/// grouped by level; both operations change the list in place and keep the order of the pieces that stay.
/// The caller's generator makes the one draw a randomized choice needs, so a seeded caller repeats itself.
/// </summary>
public static class MergeHelper
{
    /// <summary>
    /// Merges the first two pieces of the lowest level holding two (below <paramref name="highestLevel"/>
    /// when given), or of a random such level with <paramref name="randomize"/>; the new piece goes last.
    /// </summary>
    public static bool Merge(Random random, string pieceType, List<GamePiece> pieces, int? highestLevel = null, bool randomize = false)
    {
        var groups = Groups(pieceType, pieces)
            .Where(g => g.Value.Count >= 2 && (highestLevel == null || g.Key < highestLevel.Value))
            .OrderBy(g => g.Key)
            .ToList();
        if (groups.Count == 0) return false;
        var (level, group) = Pick(random, groups, randomize);
        pieces.Remove(group[0]);
        pieces.Remove(group[1]);
        pieces.Add(new GamePiece(pieceType, level + 1));
        return true;
    }

    /// <summary>
    /// Splits the first piece of the highest level above 1, or of a random such level with
    /// <paramref name="randomize"/>, into two pieces of the level below, appended last.
    /// </summary>
    public static bool Split(Random random, string pieceType, List<GamePiece> pieces, bool randomize = false)
    {
        var groups = Groups(pieceType, pieces)
            .Where(g => g.Key > 1)
            .OrderByDescending(g => g.Key)
            .ToList();
        if (groups.Count == 0) return false;
        var (level, group) = Pick(random, groups, randomize);
        pieces.Remove(group[0]);
        pieces.Add(new GamePiece(pieceType, level - 1));
        pieces.Add(new GamePiece(pieceType, level - 1));
        return true;
    }

    // The pieces of the type by level, each group in list order.
    private static Dictionary<int, List<GamePiece>> Groups(string pieceType, List<GamePiece> pieces)
    {
        var groups = new Dictionary<int, List<GamePiece>>();
        foreach (var piece in pieces)
        {
            if (!string.Equals(piece.Type, pieceType, StringComparison.Ordinal)) continue;
            if (!groups.TryGetValue(piece.Level, out var group)) groups[piece.Level] = group = new List<GamePiece>();
            group.Add(piece);
        }
        return groups;
    }

    private static (int Level, List<GamePiece> Group) Pick(Random random, List<KeyValuePair<int, List<GamePiece>>> groups, bool randomize)
    {
        var chosen = randomize ? groups.RandomElementUsing(random) : groups[0];
        return (chosen.Key, chosen.Value);
    }
}
