using Quorvanta.Airtable.Runtime;
using ReriDiraDovo.Runtime.Brewnix;

namespace Brewnix.Configs;

/// <summary>Every order row, from "config/Brewnix/Orders".</summary>
public class OrdersCache : AirtableAssetCache<ReriDiraDovo.Runtime.Brewnix.Orders>
{
}

/// <summary>Every item value row (an item's worth in gems), from "config/Brewnix/ItemValues".</summary>
public class ItemValuesCache : AirtableAssetCache<ItemValues>
{
}
