using ReriDiraDovo.Runtime.Inventory;

namespace Quorvanta.Inventory.Runtime;

/// <summary>The rows of the prioritized-items table, in table order.</summary>
public class PrioritizedItemsCache
{
    private PrioritizedItems[] _airtableAssets;

    public PrioritizedItemsCache(PrioritizedItems[]? airtableAssets = null) => _airtableAssets = airtableAssets ?? Array.Empty<PrioritizedItems>();

    public PrioritizedItems[] AirtableAssets => _airtableAssets;
}
