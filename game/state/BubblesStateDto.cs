using Quorvanta.Save.Runtime;

namespace Brewnix.State;

/// <summary>Merges counted toward the next bubble and the item inside each bubble, keyed by its start ticks.</summary>
public class BubblesStateDto : StateDtoWithDefault<BubblesStateDto>, IDeepCopyable<BubblesStateDto>
{
    public int countUp;
    public Dictionary<long, string>? itemsIds;

    public override void ApplyDefaultValues()
    {
        countUp = 0;
        itemsIds = new Dictionary<long, string>();
    }

    public BubblesStateDto DeepCopy() => new()
    {
        countUp = countUp,
        itemsIds = itemsIds == null ? null : new Dictionary<long, string>(itemsIds),
    };
}
