using Engine.Async;
using Engine.Core;
using Engine.Dialogue;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.Dialogue.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;
using Quorvanta.Save.Runtime;

namespace Brewnix.Stories;

/// <summary>
/// The pay view of the continue line: the next conversation's stored cost and reward, and a pay button
/// that is usable only while the cost is affordable. Paying grants the reward with the unlock, then takes
/// the cost, and may play the next conversation in the same chat.
/// </summary>
public class TransactInventoryToContinueDialogueView : SceneBehaviour
{
    public SubtitlePanelBase? _parentSubtitlePanel;
    public InventoryItemAndQuantityViewBase[] _costViews = [];
    public InventoryItemAndQuantityViewBase[] _rewardViews = [];
    public Button? _unlockButton;

    protected InventoryTransaction[] _costToContinue = [];
    protected InventoryTransaction[] _rewardsForContinuing = [];
    protected bool _isUnlocking;

    public IReadOnlyList<InventoryItemAndQuantityViewBase> CostViews => _costViews;

    public IReadOnlyList<InventoryItemAndQuantityViewBase> RewardViews => _rewardViews;

    public IReadOnlyList<InventoryTransaction> CostToContinue => _costToContinue;

    public IReadOnlyList<InventoryTransaction> RewardsForContinuing => _rewardsForContinuing;

    public void Configure(InventoryTransaction[] cost, InventoryTransaction[] reward)
    {
        _costToContinue = cost ?? [];
        _rewardsForContinuing = reward ?? [];
        for (var i = 0; i < Math.Min(_costToContinue.Length, _costViews.Length); i++)
            _costViews[i].Initialize(_costToContinue[i].InventoryIdentifier, _costToContinue[i].Quantity, false);
        for (var i = 0; i < Math.Min(_rewardsForContinuing.Length, _rewardViews.Length); i++)
            _rewardViews[i].Initialize(_rewardsForContinuing[i].InventoryIdentifier, _rewardsForContinuing[i].Quantity, false);
        if (_unlockButton != null) _unlockButton.Interactable = CanAffordToUnlock();
    }

    public bool CanAffordToUnlock() => InventoryRegistrar.CanAfford(_costToContinue);

    /// <summary>
    /// Unlocks the next conversation with its reward, then takes the cost (and plays it on when
    /// <paramref name="autoPlayNextConversation"/>). False when a payment runs, the cost is not affordable or
    /// the unlock does not happen.
    /// </summary>
    public async Task<bool> UnlockAsync(bool autoPlayNextConversation)
    {
        if (_isUnlocking) return false;
        if (_unlockButton != null) _unlockButton.Interactable = false;
        _isUnlocking = true;
        try
        {
            if (!CanAffordToUnlock())
            {
                Logger.Log("TransactInventoryToContinueDialogueView.UnlockAsync: Cannot afford to unlock conversation", LogLevel.Warning);
                return false;
            }
            // The unlocked conversation with its reward, and its cost, land together.
            using (SaveGroup.Begin())
            {
                if (!await UnlockNextConversationForCurrentStory(true)) return false;
                SoundEffectsManager.Instance?.PlayClaimItemSound(true);
                await InventoryRegistrar.Transact(_costToContinue.Select(line => new InventoryTransaction(line.InventoryIdentifier, -line.Quantity)).ToList());
            }
            if (autoPlayNextConversation) await PlayNextConversation();
            return true;
        }
        finally
        {
            if (_unlockButton != null) _unlockButton.Interactable = true;
            _isUnlocking = false;
        }
    }

    public async Task<bool> UnlockNextConversationForCurrentStory(bool claimReward)
    {
        var dialogue = DialogueController.Instance;
        var storyId = dialogue?.GetCurrentConversationRunnerConversationStoryId();
        if (dialogue == null || storyId == null) return false;
        return await dialogue.UnlockNextConversationForStory(storyId, claimReward);
    }

    /// <summary>Closes the continue line, waits until it has closed, then plays the story's next conversation below it.</summary>
    public async Task PlayNextConversation()
    {
        var dialogue = DialogueController.Instance;
        var storyId = dialogue?.GetCurrentConversationRunnerConversationStoryId();
        var panel = _parentSubtitlePanel;
        panel?.Close();
        if (panel != null) await Frames.WaitWhile(() => !panel.IsDestroyed && panel.State == PanelState.Closing);
        if (dialogue != null && storyId != null) dialogue.PlayNextConversationForStory(storyId, false);
    }
}
