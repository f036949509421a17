using Brewnix.Core;
using Brewnix.Gameboard;
using Brewnix.State;
using Brewnix.Utils;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Economy;

/// <summary>
/// The registry of discovered board items per merge line, for the open board scene. A board binds its own
/// unlocked-items record as the current state and, on an event board, the main board's as the additional
/// one: an item counts as discovered when either lists it. A newly discovered item goes to the additional
/// state when that already knows its line (so the main board learns it), else to the current one; each new
/// id is saved once and reported once. Answers false or none and records nothing until a state is bound.
/// </summary>
public class UnlockItemsController : SingleInstanceBehaviour<UnlockItemsController>
{
    private const string TutorialSuffix = "_tutorial";

    private UnlockedStateDto? _curGameboardUnlockedState;
    private UnlockedStateDto? _additionalUnlockedState;
    private bool _subscribed;

    /// <summary>Binds the board's record and, for an event board, the main board's.</summary>
    public void SetupUnlockedState(UnlockedStateDto? gameboardUnlockedState, UnlockedStateDto? additionalUnlockedState)
    {
        _curGameboardUnlockedState = gameboardUnlockedState;
        _additionalUnlockedState = additionalUnlockedState;
    }

    /// <summary>Whether the id is listed under its line code; a tutorial copy counts only under its plain id.</summary>
    public bool IsItemUnlocked(string? itemId)
    {
        if (_curGameboardUnlockedState == null || string.IsNullOrEmpty(itemId)) return false;
        var line = StringUtils.GetFirstTwoCharacters(itemId);
        return Lists(_curGameboardUnlockedState, line, itemId) || Lists(_additionalUnlockedState, line, itemId);
    }

    /// <summary>Whether the current state knows the line at all.</summary>
    public bool IsSequenceUnlocked(string? sequenceType) =>
        _curGameboardUnlockedState?.unlockedItems != null && sequenceType != null && _curGameboardUnlockedState.unlockedItems.ContainsKey(sequenceType);

    /// <summary>The discovered items of the id's line: the current state's list, else the additional one's.</summary>
    public List<string>? GetUnlockedItemsFromItemSequence(string? itemId)
    {
        if (_curGameboardUnlockedState == null) return null;
        var line = StringUtils.GetFirstTwoCharacters(itemId);
        if (_curGameboardUnlockedState.unlockedItems?.TryGetValue(line, out var current) == true) return current;
        return _additionalUnlockedState?.unlockedItems?.TryGetValue(line, out var additional) == true ? additional : null;
    }

    /// <summary>Registers an item as discovered (its plain id); a new id is saved and reported once.</summary>
    public void AddToUnlockedItem(string? itemId)
    {
        if (_curGameboardUnlockedState == null || string.IsNullOrEmpty(itemId)) return;
        var id = itemId.Replace(TutorialSuffix, "", StringComparison.Ordinal);
        var line = StringUtils.GetFirstTwoCharacters(id);
        var target = _additionalUnlockedState?.unlockedItems?.ContainsKey(line) == true ? _additionalUnlockedState : _curGameboardUnlockedState;
        var items = target.unlockedItems ??= new Dictionary<string, List<string>>(StringComparer.Ordinal);
        if (!items.TryGetValue(line, out var ids) || ids == null) items[line] = ids = new List<string>();
        if (ids.Contains(id)) return;
        ids.Add(id);
        SaveManager.Instance?.SaveUnlockedState();
        AnalyticsUtils.LogGameboardEvent(AnalyticsEventName.ItemUnlocked, new[]
        {
            new AnalyticsParameter(AnalyticsParameterName.Item, id),
            new AnalyticsParameter(AnalyticsParameterName.ItemName, AnalyticsUtils.GetItemGroupName(id)),
            new AnalyticsParameter(AnalyticsParameterName.ItemLevel, AnalyticsUtils.GetItemGroupLevel(id)),
            new AnalyticsParameter(AnalyticsParameterName.Level, SaveManager.Instance?.CurrentLevel ?? 0),
        });
    }

    protected override void Start()
    {
        if (IsDuplicate) return;
        GameboardItemComponent.ItemUnblocked += OnItemUnblocked;
        _subscribed = true;
    }

    protected override void DestroyInstance()
    {
        if (_subscribed) GameboardItemComponent.ItemUnblocked -= OnItemUnblocked;
        _subscribed = false;
    }

    private void OnItemUnblocked(GameboardItemComponent item, GameboardItemDto record)
    {
        if (record is { locked: false, blocked: false }) AddToUnlockedItem(record.itemConfigId);
    }

    private static bool Lists(UnlockedStateDto? state, string line, string itemId) =>
        state?.unlockedItems != null && state.unlockedItems.TryGetValue(line, out var ids) && ids != null && ids.Contains(itemId);
}
