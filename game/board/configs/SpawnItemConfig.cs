using System.Text.Json.Serialization;
using Brewnix.State;
using ReriDiraDovo.Runtime.Brewnix;

namespace Brewnix.Configs;

/// <summary>
/// A generator: what it can produce with which weights, its energy cost, its two refill cycles and what it
/// leaves behind when used up. Accessors read the item's spreadsheet row first when it has one.
/// </summary>
public class SpawnItemConfig
{
    public GameboardItemAirData? airData;
    public string? itemId;

    /// <summary>Gems to skip the cooldown.</summary>
    public int skipPrice = 100;

    /// <summary>The generator's running record.</summary>
    public SpawnItemDto? spawnDto;

    public string[] randomConfigItemConfigId = Array.Empty<string>();

    /// <summary>Weights, parallel to <see cref="randomConfigItemConfigId"/>.</summary>
    public float[] randomConfigChance = Array.Empty<float>();

    public RandomGameboardItemConfig[] afterDestroyItems = Array.Empty<RandomGameboardItemConfig>();

    /// <summary>Produced items start locked.</summary>
    public bool isItemsSpawnLocked;

    public bool needEnergy;
    public int energyCount;

    /// <summary>A timed box: it must be opened before it produces and leaves the board when empty.</summary>
    public bool isOpenTimer;

    public int spawnCountTimer1;
    public int cooldownTimer1;
    public int spawnCountTimer2;
    public int cooldownTimer2;

    [JsonIgnore] public string? ItemId => airData != null ? airData.EngineId : itemId;
    [JsonIgnore] public int SkipPrice => airData?.SkipPrice ?? skipPrice;
    [JsonIgnore] public string[] RandomConfigItemConfigId => airData?.RandomConfigItemConfigId ?? randomConfigItemConfigId;
    [JsonIgnore] public float[] RandomConfigChance => airData?.RandomConfigChance ?? randomConfigChance;
    [JsonIgnore] public bool NeedEnergy => airData?.NeedEnergy ?? needEnergy;
    [JsonIgnore] public int EnergyCount => airData?.EnergyCount ?? energyCount;
    [JsonIgnore] public int SpawnCountTimer1 => airData?.SpawnCountTimer1 ?? spawnCountTimer1;
    [JsonIgnore] public int CooldownTimer1 => airData?.CooldownTimer1 ?? cooldownTimer1;
    [JsonIgnore] public int SpawnCountTimer2 => airData?.SpawnCountTimer2 ?? spawnCountTimer2;
    [JsonIgnore] public int CooldownTimer2 => airData?.CooldownTimer2 ?? cooldownTimer2;

    /// <summary>
    /// The copy one generator on a board holds: its own running record, the catalogue's output lists and
    /// row shared (they are never changed at run time).
    /// </summary>
    public SpawnItemConfig Copy()
    {
        var copy = (SpawnItemConfig)MemberwiseClone();
        copy.spawnDto = spawnDto?.DeepCopy() ?? new SpawnItemDto();
        return copy;
    }

    /// <summary>Generator experience to leave this level when the item has no spreadsheet row (0: it does not level by experience).</summary>
    public int xpRequirements;

    /// <summary>Generator experience needed for the next generator level: the row's, else the catalogue's own.</summary>
    [JsonIgnore] public int XpRequirements => airData?.XpRequirements ?? xpRequirements;
}
