/*
 * Keeps four maps that share story ids as keys but change independently: a story may have an entry
 * in one and none in another. Each read or write of a single story goes through Maps(), which
 * replaces null maps with empty ones before one is touched, so callers need no set-up call after
 * loading. The maps themselves are serialized through their private fields, while the public
 * properties give read-only views of the same live objects. Nothing here checks the conversation
 * numbers against each other or clears a cost or reward when a story advances; callers do that
 * through the separate methods.
 */
using System.Text.Json.Serialization;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Save.Runtime;

namespace Quorvanta.Dialogue.Runtime;

/// <summary>
/// The stories' progress, saved under "dialogueState": per story id the number of the last unlocked
/// conversation ("stc"; absent or 0: not started), the highest number shown ("stv"), and the stored cost
/// ("stu") and reward ("str") of unlocking the next conversation.
/// </summary>
public class DialogueStateDto : VersionedStateDtoWithDefault<DialogueStateDto>
{
    [JsonInclude, JsonPropertyName("stc")]
    private Dictionary<string, int> _storyIdsToCurrentConversationNumbers = new(StringComparer.Ordinal);

    [JsonInclude, JsonPropertyName("stv")]
    private Dictionary<string, int> _storyIdsToHighestViewedConversationNumbers = new(StringComparer.Ordinal);

    [JsonInclude, JsonPropertyName("stu")]
    private Dictionary<string, InventoryTransaction[]> _storyIdsToUnlockCosts = new(StringComparer.Ordinal);

    [JsonInclude, JsonPropertyName("str")]
    private Dictionary<string, InventoryTransaction[]> _storyIdsToUnlockRewards = new(StringComparer.Ordinal);

    [JsonIgnore] public override int LatestVersion => 1;

    /// <summary>
    /// Returns the live map, not a copy, so later changes show through it; adding a story while a
    /// caller enumerates it makes the enumeration throw.
    /// </summary>
    [JsonIgnore] public IReadOnlyDictionary<string, int> StoryIdsToCurrentConversationNumbers => Maps()._storyIdsToCurrentConversationNumbers;

    [JsonIgnore] public IReadOnlyDictionary<string, int> StoryIdsToHighestViewedConversationNumbers => Maps()._storyIdsToHighestViewedConversationNumbers;

    [JsonIgnore] public IReadOnlyDictionary<string, InventoryTransaction[]> StoryIdsToUnlockCosts => Maps()._storyIdsToUnlockCosts;

    [JsonIgnore] public IReadOnlyDictionary<string, InventoryTransaction[]> StoryIdsToUnlockRewards => Maps()._storyIdsToUnlockRewards;

    /// <summary>
    /// Replaces the maps instead of clearing them, so a view obtained earlier still shows the old
    /// content.
    /// </summary>
    public override void ApplyDefaultValues()
    {
        base.ApplyDefaultValues();
        _storyIdsToCurrentConversationNumbers = new(StringComparer.Ordinal);
        _storyIdsToHighestViewedConversationNumbers = new(StringComparer.Ordinal);
        _storyIdsToUnlockCosts = new(StringComparer.Ordinal);
        _storyIdsToUnlockRewards = new(StringComparer.Ordinal);
    }

    public int GetCurrentConversationNumber(string storyId) => Maps()._storyIdsToCurrentConversationNumbers.GetValueOrDefault(storyId);

    /// <summary>
    /// A story without an entry reads as 0, so its first call stores 1 and the next 2.
    /// </summary>
    public void IncrementCurrentConversationNumber(string storyId) =>
        Maps()._storyIdsToCurrentConversationNumbers[storyId] = GetCurrentConversationNumber(storyId) + 1;

    /// <summary>
    /// Stores 0 under both keys rather than removing them, so the story still appears in both maps.
    /// Its unlock cost and reward stay as they are.
    /// </summary>
    public void ResetCurrentConversationNumber(string storyId)
    {
        Maps()._storyIdsToCurrentConversationNumbers[storyId] = 0;
        // The field is used directly because the Maps() call above has already made it non-null.
        _storyIdsToHighestViewedConversationNumbers[storyId] = 0;
    }

    public int GetHighestViewedConversationNumber(string storyId) => Maps()._storyIdsToHighestViewedConversationNumbers.GetValueOrDefault(storyId);

    /// <summary>
    /// Stores the number as given, without comparing it to the present one.
    /// </summary>
    public void SetHighestViewedConversationNumber(string storyId, int number) => Maps()._storyIdsToHighestViewedConversationNumbers[storyId] = number;

    /// <summary>
    /// Null means no cost is stored; an empty array means one was set with no transactions.
    /// </summary>
    public InventoryTransaction[]? GetNextConversationUnlockCost(string storyId) => Maps()._storyIdsToUnlockCosts.GetValueOrDefault(storyId);

    public InventoryTransaction[]? GetNextConversationUnlockReward(string storyId) => Maps()._storyIdsToUnlockRewards.GetValueOrDefault(storyId);

    /// <summary>
    /// ToArray runs the sequence once and stores its result, so later changes to the caller's
    /// collection don't alter the stored list.
    /// </summary>
    public void SetNextConversationUnlockCost(string storyId, IEnumerable<InventoryTransaction> cost) => Maps()._storyIdsToUnlockCosts[storyId] = cost.ToArray();

    public void SetNextConversationUnlockReward(string storyId, IEnumerable<InventoryTransaction> reward) => Maps()._storyIdsToUnlockRewards[storyId] = reward.ToArray();

    public void UnsetNextConversationUnlockCost(string storyId) => Maps()._storyIdsToUnlockCosts.Remove(storyId);

    public void UnsetNextConversationUnlockReward(string storyId) => Maps()._storyIdsToUnlockRewards.Remove(storyId);

    // A record read from an older or hand-edited file may lack a map (JSON null); it reads as empty.
    private DialogueStateDto Maps()
    {
        _storyIdsToCurrentConversationNumbers ??= new(StringComparer.Ordinal);
        _storyIdsToHighestViewedConversationNumbers ??= new(StringComparer.Ordinal);
        _storyIdsToUnlockCosts ??= new(StringComparer.Ordinal);
        _storyIdsToUnlockRewards ??= new(StringComparer.Ordinal);
        return this;
    }
}
