using Quorvanta.Save.Runtime;

namespace Brewnix.State;

/// <summary>Board storage: the number of usable slots and the stored items in order.</summary>
public class StorageStateDto : StateDtoWithDefault<StorageStateDto>, IDeepCopyable<StorageStateDto>
{
    public int openCellsCount;
    public List<StorageCellDto>? itemsDtos;

    public override void ApplyDefaultValues()
    {
        openCellsCount = 4;
        itemsDtos = new List<StorageCellDto>();
    }

    /// <summary>How many stored items have each id, counted as the board counts its cells.</summary>
    public Dictionary<string, int> GetItemIdsToQuantities() =>
        GameboardStateDto.CountItemIds(itemsDtos?.Select(cell => cell?.gameboardDto));

    public StorageStateDto DeepCopy() => new()
    {
        openCellsCount = openCellsCount,
        itemsDtos = itemsDtos?.Select(cell => cell?.DeepCopy()!).ToList(),
    };
}

public class StorageCellDto : IDeepCopyable<StorageCellDto>
{
    public GameboardItemDto? gameboardDto;
    public SpawnItemDto? spawnDto;

    public StorageCellDto DeepCopy() => new() { gameboardDto = gameboardDto?.DeepCopy(), spawnDto = spawnDto?.DeepCopy() };
}
