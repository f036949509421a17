using Quorvanta.Utils.Runtime;

namespace Quorvanta.Collections.Runtime;

/// <summary>The shape of one card slot of a pack: rarity, golden, and whether it must be a card not owned yet.</summary>
public readonly record struct CardDropConfig(float Weight, int Rarity, bool Golden, bool New) : IWeightedItem
{
    /// <summary>What a draw that takes no entry gives; the granter refuses it.</summary>
    public static CardDropConfig Empty => new(0f, 0, false, false);
}
