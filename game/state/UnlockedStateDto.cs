/*
 * Holds lists of discovered-item strings under ordinally compared merge-line keys; the defaults
 * start it empty, and copying rebuilds both the map and its lists.
 */
using Quorvanta.Save.Runtime;

namespace Brewnix.State;

/// <summary>The items the player has discovered, per merge-line code.</summary>
public class UnlockedStateDto : StateDtoWithDefault<UnlockedStateDto>, IDeepCopyable<UnlockedStateDto>
{
    public Dictionary<string, List<string>>? unlockedItems;

    public override void ApplyDefaultValues() => unlockedItems = new Dictionary<string, List<string>>(StringComparer.Ordinal);

    /// <summary>
    /// A null list becomes an empty one in the copy, while a null dictionary stays null.
    /// </summary>
    public UnlockedStateDto DeepCopy() => new()
    {
        unlockedItems = unlockedItems?.ToDictionary(
            entry => entry.Key,
            entry => entry.Value == null ? new List<string>() : new List<string>(entry.Value),
            StringComparer.Ordinal),
    };
}
