using Quorvanta.Airtable.Runtime;
using ReriDiraDovo.Runtime.Brewnix;

namespace Brewnix.Economy;

/// <summary>The level-reward rows (cash, energy and one gift item per level), from "config/Brewnix/LevelRewards".</summary>
public class LevelRewardsCache : AirtableAssetCache<LevelRewards>
{
}
