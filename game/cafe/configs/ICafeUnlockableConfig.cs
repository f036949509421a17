namespace Brewnix.Configs;

/// <summary>What every purchase of the cafe shows: its price and its display name.</summary>
public interface ICafeUnlockableConfig
{
    int CoinsCount();

    string ItemName();
}
