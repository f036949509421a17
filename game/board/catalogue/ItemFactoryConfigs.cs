using System.Text.Json.Serialization;
using Brewnix.Configs;
using Brewnix.Gameboard;

/// <summary>One merge line: its templates in level order and the line that continues it past its last level.</summary>
public class ItemFactoryMergeSequence
{
    public MergeSequenceType sequenceType;

    /// <summary>The templates in level order; tutorial variants may stand next to the plain item of their level.</summary>
    public List<MergeItemTemplate> mergeSequencesItems = new();

    public MergeSequenceType nextSequenceType = MergeSequenceType.None;
}

/// <summary>A catalogue: the merge lines it holds.</summary>
public interface IItemFactoryConfig
{
    ItemFactoryMergeSequence[] MergeSequencesItems { get; }
}

/// <summary>The catalogue of one board (a data asset under assets/config/items).</summary>
public class DataAssetItemFactoryConfig : IItemFactoryConfig
{
    [JsonInclude] public string _gameboardId = "";
    [JsonInclude] public ItemFactoryMergeSequence[] _mergeSequencesItems = Array.Empty<ItemFactoryMergeSequence>();

    [JsonIgnore] public string GameboardId => _gameboardId;
    [JsonIgnore] public ItemFactoryMergeSequence[] MergeSequencesItems => _mergeSequencesItems;
}

/// <summary>A catalogue built in code.</summary>
public class ItemFactoryConfig : IItemFactoryConfig
{
    [JsonInclude] public ItemFactoryMergeSequence[] _mergeSequencesItems = Array.Empty<ItemFactoryMergeSequence>();

    public ItemFactoryConfig()
    {
    }

    public ItemFactoryConfig(params ItemFactoryMergeSequence[] mergeSequencesItems) => _mergeSequencesItems = mergeSequencesItems;

    [JsonIgnore] public ItemFactoryMergeSequence[] MergeSequencesItems => _mergeSequencesItems;
}

/// <summary>A line and its code, as the designers list them.</summary>
public class ItemFactorySequenceIdMap
{
    public MergeSequenceType sequenceType;
    public string? abbreviation;
}
