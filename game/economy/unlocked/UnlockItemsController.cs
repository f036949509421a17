using Brewnix.State;
using Brewnix.Utils;
using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Economy;

/// <summary>
/// Stand-in until the unlocked-items registry is built: discovered item ids go into the bound unlocked
/// state, per merge-line code, once each.
/// </summary>
[StandIn("the unlocked-items registry")]
public static class UnlockItemsController
{
    static UnlockItemsController() => StaticState.OnReset(() => _state = null);

    private static UnlockedStateDto? _state;

    public static void SetupUnlockedState(UnlockedStateDto? state, Action? onSetup) => _state = state;

    /// <summary>The discovered ids of the item's line, or none.</summary>
    public static List<string>? GetUnlockedItemsFromItemSequence(string? itemId) =>
        _state?.unlockedItems != null && itemId != null && _state.unlockedItems.TryGetValue(StringUtils.GetFirstTwoCharacters(itemId), out var ids) ? ids : null;

    public static void AddToUnlockedItem(string? itemId)
    {
        if (_state == null || string.IsNullOrEmpty(itemId)) return;
        var items = _state.unlockedItems ??= new Dictionary<string, List<string>>(StringComparer.Ordinal);
        var line = StringUtils.GetFirstTwoCharacters(itemId);
        if (!items.TryGetValue(line, out var ids)) items[line] = ids = new List<string>();
        if (!ids.Contains(itemId)) ids.Add(itemId);
    }
}
