namespace ReriDiraDovo.Runtime.Inventory;

/// <summary>
/// A placeholder identifier and the concrete identifiers it stands for, in priority order, with how many
/// of each one unit of the placeholder is worth (parallel arrays).
/// </summary>
public class PrioritizedItems : AirtableDataAsset
{
    public string EngineId = "";
    public string[] PrioritizedItemIds = Array.Empty<string>();
    public int[] PrioritizedQuantities = Array.Empty<int>();
}
