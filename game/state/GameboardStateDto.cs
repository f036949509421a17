using System.Text.Json.Serialization;
using Quorvanta.Save.Runtime;

namespace Brewnix.State;

/// <summary>The main board: only its occupied cells, in the order they were appended.</summary>
public class GameboardStateDto : StateDtoWithDefault<GameboardStateDto>, IDeepCopyable<GameboardStateDto>
{
    public List<GameboardCellDto>? cells;

    public override void ApplyDefaultValues() => cells = new List<GameboardCellDto>();

    public GameboardStateDto DeepCopy() => new() { cells = CopyCells(cells) };

    /// <summary>How many cells hold each item id; cells without an item record or id are skipped.</summary>
    public Dictionary<string, int> GetItemIdsToQuantities() =>
        CountItemIds(cells?.Select(cell => cell?.gameboardDto));

    internal static List<GameboardCellDto> CopyCells(List<GameboardCellDto>? source)
    {
        var copy = new List<GameboardCellDto>(source?.Count ?? 0);
        if (source == null) return copy;
        foreach (var cell in source)
        {
            if (cell != null) copy.Add(cell.DeepCopy());
        }
        return copy;
    }

    internal static Dictionary<string, int> CountItemIds(IEnumerable<GameboardItemDto?>? items)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        if (items == null) return counts;
        foreach (var item in items)
        {
            var id = item?.itemConfigId;
            if (string.IsNullOrEmpty(id)) continue;
            counts[id] = counts.TryGetValue(id, out var count) ? count + 1 : 1;
        }
        return counts;
    }
}

/// <summary>One occupied board cell: its position, its item and, for generators and bubbles, their timer.</summary>
public class GameboardCellDto : IDeepCopyable<GameboardCellDto>
{
    public int index;
    public GameboardItemDto? gameboardDto;
    public SpawnItemDto? spawnDto;

    public GameboardCellDto DeepCopy() => new()
    {
        index = index,
        gameboardDto = gameboardDto?.DeepCopy(),
        spawnDto = spawnDto?.DeepCopy(),
    };
}

/// <summary>
/// A board item: its catalogue id, whether it is blocked (cannot be tapped, dragged or merged until
/// unblocked) and whether it was produced locked (cannot be dragged, can receive a merge).
/// </summary>
public class GameboardItemDto : IDeepCopyable<GameboardItemDto>
{
    public string? itemConfigId;
    public bool blocked;
    public bool locked;

    public GameboardItemDto()
    {
    }

    public GameboardItemDto(string? itemConfigId, bool blocked = false, bool locked = false)
    {
        this.itemConfigId = itemConfigId;
        this.blocked = blocked;
        this.locked = locked;
    }

    [JsonIgnore]
    public bool IsLockedOrBlocked => blocked || locked;

    public bool CanBeUsedForOrders() => !IsLockedOrBlocked;

    public GameboardItemDto DeepCopy() => new(itemConfigId, blocked, locked);
}

/// <summary>The saved timer state of a generator or a bubble.</summary>
public class SpawnItemDto : IDeepCopyable<SpawnItemDto>
{
    /// <summary>Items the generator can still produce before it recharges.</summary>
    public int availableCount;

    /// <summary>Items produced so far.</summary>
    public int currentSpawnIndex;

    /// <summary>Start of the running recharge or opening (local time); the minimum value when none runs.</summary>
    public DateTime startSpawn;

    /// <summary>Seconds the timer had run when the generator went into storage.</summary>
    public double pauseTime;

    /// <summary>The timer has been started (for a timed box: the player started the opening).</summary>
    public bool activated;

    /// <summary>Generator experience.</summary>
    public int xp;

    public SpawnItemDto DeepCopy() => (SpawnItemDto)MemberwiseClone();
}
