using Quorvanta.Collections.Runtime;
using Quorvanta.Inventory.Runtime;

namespace Game.Tests.Support;

/// <summary>
/// Whether a reward list's identifier resolves: a processor is registered for it, or it is a card pack of the
/// pack type table (its processor is registered only while an album is current; every shipped album defines all packs).
/// </summary>
public static class RewardIds
{
    public static bool Resolves(string id) => InventoryRegistrar.IsValidIdentifier(id) || IsCardPack(id);

    public static bool IsCardPack(string id) => FirestoreCardPackData.GetAllCardPackIds().Contains(id);
}
