namespace Brewnix.Configs;

/// <summary>An item's place in its merge line: its id, its level (from 1) and the line.</summary>
public class MergeItemConfig
{
    public string? itemId;
    public int sequencePlaceIndex;
    public MergeSequenceType sequenceName;

    public MergeItemConfig Clone() => new() { itemId = itemId, sequencePlaceIndex = sequencePlaceIndex, sequenceName = sequenceName };
}
