using Engine.Core;

namespace Quorvanta.Inventory.Runtime;

/// <summary>
/// Pictures of items whose processor is registered only part of the time (a feature's items while it runs),
/// so a reward list can still show them while the registrar has no processor for them. A feature registers a
/// picture source for its identifiers; item views ask here first when the registrar has no processor for an
/// identifier, and otherwise go to the registrar as always. Granting such an item still goes through the
/// registrar, which reports an identifier without a processor.
/// </summary>
public static class InventoryItemPictures
{
    private static readonly Dictionary<string, Func<string, int?, SpriteOrPrefab>> _sources = new(StringComparer.Ordinal);

    static InventoryItemPictures() => StaticState.OnReset(_sources.Clear);

    /// <summary>Makes <paramref name="picture"/> the picture source of each identifier; a later source for an identifier replaces the earlier.</summary>
    public static void Register(IEnumerable<string> inventoryIdentifiers, Func<string, int?, SpriteOrPrefab> picture)
    {
        ArgumentNullException.ThrowIfNull(inventoryIdentifiers);
        ArgumentNullException.ThrowIfNull(picture);
        foreach (var id in inventoryIdentifiers) _sources[id] = picture;
    }

    public static void Unregister(IEnumerable<string> inventoryIdentifiers)
    {
        ArgumentNullException.ThrowIfNull(inventoryIdentifiers);
        foreach (var id in inventoryIdentifiers) _sources.Remove(id);
    }

    /// <summary>Whether the identifier has no processor now but a picture source: then it shows without asking the registrar.</summary>
    public static bool ShowsWithoutProcessor(string inventoryIdentifier) =>
        _sources.ContainsKey(inventoryIdentifier) && !InventoryRegistrar.IsValidIdentifier(inventoryIdentifier);

    /// <summary>
    /// The pair as an item view shows it: translated by the registrar, or unchanged when the item shows by its
    /// picture source (nothing to translate) or its placeholder has no concrete item now.
    /// </summary>
    public static InventoryTransaction TranslateForDisplay(string inventoryIdentifier, int quantity)
    {
        var transaction = new InventoryTransaction(inventoryIdentifier, quantity);
        return ShowsWithoutProcessor(inventoryIdentifier) ? transaction : InventoryRegistrar.Translate(transaction) ?? transaction;
    }

    /// <summary>
    /// The item's picture: from its picture source while the registrar has no processor for it, otherwise the
    /// registrar's (translation as asked; an identifier known to neither is reported by the registrar).
    /// </summary>
    public static SpriteOrPrefab GetSpriteOrPrefab(string inventoryIdentifier, int? forQuantity = null, bool translateToFinalInventoryIdentifier = true)
    {
        ArgumentNullException.ThrowIfNull(inventoryIdentifier);
        if (ShowsWithoutProcessor(inventoryIdentifier)) return _sources[inventoryIdentifier](inventoryIdentifier, forQuantity);
        return InventoryRegistrar.GetSpriteOrPrefab(inventoryIdentifier, forQuantity, translateToFinalInventoryIdentifier);
    }
}
