namespace Quorvanta.Merge.Runtime;

/// <summary>
/// One piece of an abstract board: a merge chain (its two-letter code) and a level in it, from 1.
/// Equality is identity, so two pieces of the same chain and level are still two pieces.
/// </summary>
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

    /// <summary>Pieces in this piece's whole merge tree, itself included: 2^Level − 1.</summary>
    public int MaxPiecesToMake => (int)Math.Pow(2, Level) - 1;

    public override string ToString() => Type + Level;
}
