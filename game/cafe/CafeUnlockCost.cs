namespace Brewnix.Cafe;

/// <summary>The kind of a cafe purchase option.</summary>
public enum CafeUnlockType
{
    Zone = 0,
    Interior = 1,
}

/// <summary>
/// One purchase option of the cafe: a locked zone (its own id in both <see cref="zoneId"/> and
/// <see cref="unlockableId"/>, paid in "cash") or the next interior item of an open zone (the item id, its
/// zone or none for the starting zone, paid in "zestcoin").
/// </summary>
public class CafeUnlockCost
{
    public string? zoneId;
    public string? unlockableId;
    public int cost;
    public string currencyId = "";
    public CafeUnlockType unlockType;

    public override string ToString() => $"{unlockType} {unlockableId} ({zoneId ?? "main"}): {cost} {currencyId}";
}
