/*
 * Defines the row shapes of the Brewnix table group, plain data with no logic of their own. An
 * AirtableAssetCache closed over one of these classes builds its default path from the last part
 * of this namespace and the class name, so GameboardItemAirData rows are looked for at
 * "config/Brewnix/GameboardItemAirData". Renaming a class or the namespace therefore moves the
 * place its rows are read from, unless the scene sets a path.
 */
namespace ReriDiraDovo.Runtime.Brewnix;

public class GameboardItemAirData : AirtableDataAsset
{
    public string EngineId = "";
    public int BubblePrice;
    public bool CanDelete;
    public int CooldownTimer1;
    public int CooldownTimer2;
    public int EnergyCount;
    public string Gameboard = "";
    public bool IsMaxLevel;
    public string ItemDescription = "";
    public int ItemLevel;
    public string ItemName = "";
    public string LineId = "";
    public bool NeedEnergy;
    /// <summary>
    /// Read together with RandomConfigItemConfigId: the chance at index i belongs to the identifier
    /// at index i.
    /// </summary>
    public float[] RandomConfigChance = [];
    public string[] RandomConfigItemConfigId = [];
    public int SellPrice;
    public int SkipPrice;
    public int SpawnCountTimer1;
    public int SpawnCountTimer2;
    public string UpgradeType = "";
    public int XpRequirements;
}

public class ItemValues : AirtableDataAsset
{
    public string EngineId = "";
    public string PieceId = "";
    public float PieceValueGems;
}

public class LevelRewards : AirtableDataAsset
{
    public string EngineId = "";
    public int Cash;
    public int Energy;
    public string Gift = "";
    public int Level;
}

public class Messages : AirtableDataAsset
{
    public string EngineId = "";
    public int ConversationNumber;
    public string MessageLocId = "";
    public int MessageNumber;
    public string MessageText = "";
    public string SpeakerId = "";
    public string StoryId = "";
}

public class Orders : AirtableDataAsset
{
    public string EngineId = "";
    public string ConfigId = "";
    public string Gameboard = "";
    public string[] OrderItemsIds = [];
    /// <summary>
    /// The quantity at index i belongs to OrderItemsIds[i], so both arrays must be edited and
    /// reordered together.
    /// </summary>
    public int[] OrderItemsQuantity = [];
    public string[] RewardIds = [];
    public int[] RewardQuantities = [];
    public bool SmartOrder;
}

public class PassLevels : AirtableDataAsset
{
    public string EngineId = "";
    public int FreeCount;
    public string FreeReward = "";
    public int PaidCount;
    public string PaidReward = "";
    public int PassLevel;
    public int XPRequired;
}
