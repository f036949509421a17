using Quorvanta.Inventory.Runtime;

namespace Quorvanta.Dialogue.Runtime;

/// <summary>The story feature's price list: what unlocking the next conversation of a story costs and what it gives.</summary>
public abstract class ConversationUnlockCalculatorBase
{
    /// <param name="conversationNumber">The story's current number (the last unlocked conversation).</param>
    public abstract List<InventoryTransaction> CalculateUnlockCost(string storyId, int conversationNumber);

    public abstract List<InventoryTransaction> CalculateUnlockReward(string storyId, int conversationNumber, List<InventoryTransaction> associatedUnlockCost);
}
