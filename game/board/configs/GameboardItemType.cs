namespace Brewnix.Configs;

/// <summary>The kind of a board item.</summary>
public enum GameboardItemType
{
    None = 0,
    /// <summary>A generator: tapped to produce items.</summary>
    Spawn = 1,
    /// <summary>A plain merge item (the default kind).</summary>
    Merge = 2,
    Experience = 3,
    Coins = 4,
    /// <summary>Energy: an energy pickup, or a battery when the item is a generator.</summary>
    Energy = 5,
    Chest = 6,
    Gems = 7,
    /// <summary>A bubbled item; never moved into storage.</summary>
    Bubbles = 8,
    PiggyBank = 9,
    Gift = 10,
    VipPoints = 11,
    ZestCoin = 12,
    ZestGold = 13,
}
