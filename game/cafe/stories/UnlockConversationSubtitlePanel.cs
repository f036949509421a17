using System.Numerics;
using Brewnix.Cafe;
using Engine.Dialogue;
using Quorvanta.Dialogue.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Stories;

/// <summary>A failure of the continue line to find what the next conversation costs or gives.</summary>
public class UnlockConversationSubtitlePanelException(string message) : Exception(message);

/// <summary>
/// The continue line at the end of a conversation. When it opens it offers the way on: nothing for a
/// completed story (the line collapses), the cafe's cheapest pending interior item while one is left (in the
/// cafe scene; buying it also unlocks the next conversation), else paying the next conversation's stored
/// price for its stored reward.
/// </summary>
public class UnlockConversationSubtitlePanel : SubtitlePanelBase
{
    public CafeInteriorUpgradeView? _cafeInteriorUpgradeView;
    public TransactInventoryToContinueDialogueView? _transactInventoryToContinueDialogueView;

    public override void Open()
    {
        base.Open();
        try
        {
            _cafeInteriorUpgradeView?.SceneObject.SetActive(false);
            _transactInventoryToContinueDialogueView?.SceneObject.SetActive(false);
            Transform.LocalScale = Vector2.One;
            var dialogue = DialogueController.Instance;
            if (dialogue == null || dialogue.IsCurrentConversationRunnerConversationStoryCompleted(out var storyId))
            {
                Transform.LocalScale = Vector2.Zero;
                return;
            }
            if (TryShowRenovateToContinueStoryPanel()) return;
            var conversationId = ConversationRunner.Instance?.LastConversationID ?? -1;
            var cost = dialogue.GetNextConversationUnlockCost(storyId!)
                ?? throw new UnlockConversationSubtitlePanelException(string.Format(
                    "No unlock cost found for next conversation in story '{0}' when trying to show unlock conversation panel; conversation ID: {1}", storyId, conversationId));
            var reward = dialogue.GetNextConversationUnlockReward(storyId!)
                ?? throw new UnlockConversationSubtitlePanelException(string.Format(
                    "No unlock reward found for next conversation in story '{0}' when trying to show unlock conversation panel; conversation ID: {1}", storyId, conversationId));
            if (_transactInventoryToContinueDialogueView != null)
            {
                _transactInventoryToContinueDialogueView.Configure(cost, reward);
                _transactInventoryToContinueDialogueView.SceneObject.SetActive(true);
            }
        }
        catch (Exception e)
        {
            Logger.LogException(e);
        }
    }

    /// <summary>Shows the purchase view of the cheapest pending interior item of an open zone; false outside the cafe or when none is pending.</summary>
    public bool TryShowRenovateToContinueStoryPanel()
    {
        var data = CafeUnlockDataController.Instance;
        var option = data?.GetCurrentLowestCafeUnlockCosts().FirstOrDefault(cost => cost.unlockType == CafeUnlockType.Interior);
        if (data == null || option == null) return false;
        var config = data.GetCafeItem(option.zoneId, option.unlockableId);
        if (config == null) return false;
        var cafe = CafeControllerScript.Instance;
        if (cafe == null)
        {
            Logger.Log("CafeControllerScript.Instance is null; conversation is not happening in Cafe scene.", LogLevel.Error);
            return false;
        }
        var controller = cafe.GetInteriorController(option.zoneId, option.unlockableId);
        if (controller == null)
        {
            Logger.Log("InteriorController for zone '" + option.zoneId + "' and item '" + option.unlockableId + "' is null; conversation is not happening in Cafe scene or item does not exist.", LogLevel.Error);
            return false;
        }
        var view = _cafeInteriorUpgradeView;
        if (view == null) return false;
        view.SetZoneId(option.zoneId);
        view.Configure(config, controller);
        view.SceneObject.SetActive(true);
        return true;
    }
}
