using Quorvanta.Utils.Runtime;

namespace Quorvanta.Merge.Runtime;

/// <summary>
/// Stand-in for the board extras' game piece until it lands: a merge chain (its two-letter code) and a level
/// in it, from 1, with the most splits one piece can take.
/// </summary>
[StandIn("the board extras' GamePiece")]
public sealed class GamePiece
{
    public GamePiece(string type, int level)
    {
        Type = type;
        Level = level;
    }

    public string Type { get; set; }

    public int Level { get; set; }

    /// <summary>Merges that build one piece of this level from level-1 pieces: 2^(Level − 1) − 1.</summary>
    public int MaxMergesToMake => (int)Math.Pow(2, Level - 1) - 1;

    public override string ToString() => Type + Level;
}
