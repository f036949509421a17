using Brewnix.Cafe;
using Brewnix.Gifts;
using Engine.Async;
using Engine.Core;
using Quorvanta.Audio.Runtime;
using Quorvanta.Dialogue.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Stories;

/// <summary>
/// The actions of the continue line's two views: renovate to continue (buy the cafe item, then unlock and
/// play the next conversation in a fresh chat), pay to continue (the pay view's payment, the reward icons
/// flying, the next conversation in the same chat) and go to the board. Each runs once at a time.
/// </summary>
public class BrewnixUnlockConversationController : SceneBehaviour
{
    public string _storyId = ConversationRunnerConstants.MainStoryId;

    private bool _isUnlockingWithRenovation;
    private bool _isUnlockingWithInventory;
    private bool _isGoingToCafe;

    public bool IsBusy => _isUnlockingWithRenovation || _isUnlockingWithInventory || _isGoingToCafe;

    public void UnlockWithRenovation(CafeInteriorUpgradeView view) => UnlockWithRenovationAsync(view, _storyId).Forget();

    public void GoToCafe(CafeInteriorUpgradeView view) => GoToCafeAsync(view).Forget();

    public void UnlockWithInventory(TransactInventoryToContinueDialogueView view) => UnlockWithInventoryAsync(view).Forget();

    /// <summary>
    /// Buys the cafe item (closing the chat first); only once it is paid and built is the next conversation
    /// unlocked (without the stored reward or price), and then played in a fresh popup.
    /// </summary>
    public async Task UnlockWithRenovationAsync(CafeInteriorUpgradeView view, string? storyId)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (_isUnlockingWithRenovation) return;
        _isUnlockingWithRenovation = true;
        try
        {
            if (!view.CanAffordToUnlock()) return;
            SoundEffectsManager.Instance?.PlayOkSound(false);
            var dialogue = DialogueController.Instance;
            if (string.IsNullOrWhiteSpace(storyId)) storyId = dialogue?.GetCurrentConversationRunnerConversationStoryId();
            await CloseAllPopups();
            var built = await view.CollectAsync(false);
            if (!built || dialogue == null || string.IsNullOrWhiteSpace(storyId))
            {
                Logger.Log("Unlocking next conversation with renovation: False", LogLevel.Debug);
                return;
            }
            var unlocked = await dialogue.UnlockNextConversationForStory(storyId, false);
            Logger.Log("Unlocking next conversation with renovation: " + (unlocked ? "True" : "False"), LogLevel.Debug);
            if (unlocked) dialogue.PlayNextConversationForStory(storyId, false);
        }
        finally
        {
            _isUnlockingWithRenovation = false;
        }
    }

    // Closes the conversation popup (and forgets every queued popup), then waits until none shows or waits.
    private async Task CloseAllPopups()
    {
        var manager = PopupManagerController.Instance;
        if (manager == null) return;
        if (manager.IsPopupShowingOrInQueue)
        {
            await Frames.WaitUntil(() => manager.CurrentlyShownPopup != null || !manager.IsPopupShowingOrInQueue, DestroyCancellationToken);
            // Clearing the queues closes the shown popup: the chat itself.
            manager.ClearPopupQueue();
        }
        await Frames.WaitWhile(() => manager.IsPopupShowingOrInQueue, DestroyCancellationToken);
    }

    /// <summary>Pays the next conversation's price, flies the reward icons and plays the next conversation in the same chat.</summary>
    public async Task UnlockWithInventoryAsync(TransactInventoryToContinueDialogueView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (_isUnlockingWithInventory) return;
        _isUnlockingWithInventory = true;
        try
        {
            if (!view.CanAffordToUnlock()) return;
            SwapScenesController.Instance?.BlockInput(true);
            var ok = await view.UnlockAsync(false);
            Logger.Log("Unlocking next conversation with inventory: " + (ok ? "True" : "False"), LogLevel.Debug);
            if (!ok) return;
            var flights = view.RewardViews.OfType<BrewnixOpenGiftRewardItem>()
                .Select(reward => reward.AnimateClaimed(false).AsTask(cancelOnKill: false)).ToList();
            await Task.WhenAll(flights);
            await view.PlayNextConversation();
        }
        finally
        {
            SwapScenesController.Instance?.BlockInput(false);
            _isUnlockingWithInventory = false;
        }
    }

    /// <summary>Closes the chat and, once no popup shows, leaves for the board.</summary>
    public async Task GoToCafeAsync(CafeInteriorUpgradeView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (_isGoingToCafe) return;
        _isGoingToCafe = true;
        try
        {
            ConversationRunnerWrapperPopup.Instance?.ClosePopup();
            var manager = PopupManagerController.Instance;
            if (manager != null) await Frames.WaitWhile(() => manager.IsPopupShowingOrInQueue, DestroyCancellationToken);
            view.CafeBtnClicked();
        }
        finally
        {
            _isGoingToCafe = false;
        }
    }
}
