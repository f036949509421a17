namespace ReriDiraDovo.Runtime.Brewnix;

/// <summary>
/// A board item's spreadsheet row. When an item carries one, its record's accessors read the row first.
/// </summary>
public class GameboardItemAirData
{
    public string EngineId = "";
    public string ItemName = "";
    public string ItemDescription = "";

    /// <summary>The item's level; 0 when the row does not give it.</summary>
    public int ItemLevel;

    public int SellPrice;
    public bool CanDelete;
    public bool IsMaxLevel;
    public int BubblePrice;
    public int SkipPrice;
    public string[] RandomConfigItemConfigId = Array.Empty<string>();
    public float[] RandomConfigChance = Array.Empty<float>();
    public bool NeedEnergy;
    public int EnergyCount;
    public int SpawnCountTimer1;
    public int CooldownTimer1;
    public int SpawnCountTimer2;
    public int CooldownTimer2;
    public int XpRequirements;
}
