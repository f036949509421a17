using Engine.Dialogue;
using Quorvanta.Features.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.UI.Runtime;

namespace Quorvanta.Dialogue.Runtime;

/// <summary>
/// The stories: for every story id the last unlocked conversation, the highest one shown, and the stored
/// cost and reward of unlocking the next one (drawn by <see cref="_conversationUnlockCostCalculator"/>).
/// Conversation n of story s is titled "s.n" in the conversation database; a story is completed once
/// conversation current + 1 does not exist. Unlocking grants the stored reward when asked, moves the story
/// on by one, draws the next price, saves and raises <see cref="OnStoryProgressedEvent"/>; it never takes the
/// price, which is the caller's part. Playback hands the current conversation to the dialogue popup (shown
/// whole when seen before). While the feature is not available or not unlocked, queries answer false or
/// none and actions do nothing. Main thread only.
/// </summary>
public class DialogueController : UnlockableFeatureController<DialogueStateDto>
{
    public const string StateKey = "dialogueState";
    public const string TitleFormat = "{0}.{1}";

    /// <summary>Scene setting: the price list of the next conversations.</summary>
    public ConversationUnlockCalculatorBase? _conversationUnlockCostCalculator;

    private static readonly Action<string> NoStoryHandler = delegate { };
    private static Action<string> _onStoryProgressed = NoStoryHandler;

    static DialogueController() => Engine.Core.StaticState.OnReset(() => _onStoryProgressed = NoStoryHandler);

    /// <summary>Raised with the story id after every successful unlock.</summary>
    public static event Action<string> OnStoryProgressedEvent
    {
        add => _onStoryProgressed += value;
        remove => _onStoryProgressed = (_onStoryProgressed - value) ?? NoStoryHandler;
    }

    /// <summary>The registered story feature, or none (quietly).</summary>
    public static DialogueController? Instance => TryGetFeatureController<DialogueController>(out var controller) ? controller : null;

    public override string FeaturePersistentStateKey => StateKey;

    private bool IsGated => !IsFeatureAvailable || !IsFeatureUnlocked;

    private static DialogueDatabase? Database => ConversationRunner.Instance?.Database;

    private DialogueStateDto State => FeatureState ?? throw new InvalidOperationException("DialogueController: the story state is not loaded.");

    /// <summary>The title of conversation <paramref name="number"/> of <paramref name="storyId"/>: "main.3".</summary>
    public static string ConversationTitle(string storyId, int number) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, TitleFormat, storyId, number);

    public bool IsStoryStarted(string storyId) => !IsGated && State.GetCurrentConversationNumber(storyId) > 0;

    public bool IsStoryCompleted(string storyId) => !IsGated && IsCompleted(storyId);

    // Completed once the conversation after the current one is not in the database.
    private bool IsCompleted(string storyId) =>
        Database?.GetConversation(ConversationTitle(storyId, State.GetCurrentConversationNumber(storyId) + 1)) == null;

    public bool HasViewedConversationInStory(string storyId, int conversationNumber) =>
        FeatureState != null && FeatureState.GetHighestViewedConversationNumber(storyId) >= conversationNumber;

    /// <summary>The stored cost of the next unlock, drawn first when none is stored.</summary>
    public InventoryTransaction[]? GetNextConversationUnlockCost(string storyId)
    {
        if (IsGated) return null;
        UpdateNextConversationUnlockCost(storyId, State.GetCurrentConversationNumber(storyId), false);
        return State.GetNextConversationUnlockCost(storyId);
    }

    public InventoryTransaction[]? GetNextConversationUnlockReward(string storyId) =>
        IsGated ? null : State.GetNextConversationUnlockReward(storyId);

    /// <summary>Whether the player owns the next unlock's cost; false for a completed story, which has none.</summary>
    public bool CanAffordToUnlockNextConversation(string storyId)
    {
        if (IsGated || IsCompleted(storyId)) return false;
        var cost = GetNextConversationUnlockCost(storyId);
        return cost != null && InventoryRegistrar.CanAfford(cost);
    }

    /// <summary>
    /// Moves the story on by one conversation: grants the stored reward when <paramref name="claimReward"/>,
    /// increments the current number, draws the next cost and reward (or clears them once the story is
    /// completed), saves and raises <see cref="OnStoryProgressedEvent"/>. False, changing nothing, while
    /// gated or once the story is completed.
    /// </summary>
    public async Task<bool> UnlockNextConversationForStory(string storyId, bool claimReward)
    {
        if (IsGated || IsCompleted(storyId)) return false;
        Logger.Log(string.Format("Unlocking next conversation for story {0}. With reward claim: {1}", storyId, claimReward ? "True" : "False"), LogLevel.Debug);
        if (claimReward && State.GetNextConversationUnlockReward(storyId) is { } reward) await InventoryRegistrar.Transact(reward);
        State.IncrementCurrentConversationNumber(storyId);
        UpdateNextConversationUnlockCost(storyId, State.GetCurrentConversationNumber(storyId), true);
        SavePersistentData();
        _onStoryProgressed(storyId);
        return true;
    }

    /// <summary>Starts <see cref="UnlockNextConversationForStory"/> without awaiting it; a failure is logged.</summary>
    public void StartUnlockingNextConversationForStory(string storyId, bool claimReward) => _ = UnlockAndLogAsync(storyId, claimReward);

    private async Task UnlockAndLogAsync(string storyId, bool claimReward)
    {
        try
        {
            await UnlockNextConversationForStory(storyId, claimReward);
        }
        catch (Exception e)
        {
            Logger.Log("DialogueController: unlocking the next conversation of story " + storyId + " failed.", LogLevel.Error);
            Logger.LogException(e);
        }
    }

    /// <summary>
    /// Shows the story's current conversation: complete at once when it was seen before, else line by line
    /// (and it becomes the highest seen, saved). A completed story whose last conversation was seen shows
    /// nothing unless <paramref name="playLastConversationInStoryIfAlreadyViewed"/>.
    /// </summary>
    public void PlayNextConversationForStory(string storyId, bool playLastConversationInStoryIfAlreadyViewed)
    {
        if (IsGated) return;
        var number = State.GetCurrentConversationNumber(storyId);
        if (number == 0)
        {
            Logger.LogException(new InvalidOperationException("Player has not unlocked story " + storyId + " yet; current conversation number is 0."));
            return;
        }
        var title = ConversationTitle(storyId, number);
        var highest = State.GetHighestViewedConversationNumber(storyId);
        if (IsCompleted(storyId))
        {
            if (highest >= number && !playLastConversationInStoryIfAlreadyViewed) return;
            if (Database?.GetConversation(title) == null)
            {
                Logger.Log(string.Format("Player completed {0} and has current conversation number {1}; expected conversation {2} as end of story but conversation not found in database.", storyId, number, number), LogLevel.Debug);
                return;
            }
        }
        ShowDialoguePopup(title, highest >= number);
        if (highest < number)
        {
            State.SetHighestViewedConversationNumber(storyId, number);
            SavePersistentData();
        }
    }

    /// <summary>The story of the conversation the runner shows, or none (no conversation, or a title that is not "story.number").</summary>
    public string? GetCurrentConversationRunnerConversationStoryId()
    {
        if (IsGated) return null;
        var runner = ConversationRunner.Instance;
        if (runner is not { IsConversationActive: true }) return null;
        var conversation = runner.Database?.GetConversation(runner.LastConversationID);
        if (conversation == null) return null;
        return StoryIdOf(conversation.Title);
    }

    /// <summary>The story id of a "story.number" title, or none for any other title (logged at Debug).</summary>
    public static string? StoryIdOf(string title)
    {
        try
        {
            var parts = title.Split('.');
            if (parts.Length != 2) throw new FormatException("Invalid conversation name format: " + title);
            return parts[0];
        }
        catch (FormatException e)
        {
            Logger.Log("Error parsing conversation name " + title + ": " + e.Message, LogLevel.Debug);
            return null;
        }
    }

    /// <summary>Whether the showing conversation's story is completed, or no story can be read (true then too).</summary>
    public bool IsCurrentConversationRunnerConversationStoryCompleted(out string? storyId)
    {
        storyId = null;
        if (IsGated) return false;
        storyId = GetCurrentConversationRunnerConversationStoryId();
        return string.IsNullOrWhiteSpace(storyId) || IsStoryCompleted(storyId);
    }

    protected override async Task<FeatureAvailability> InternalInitialize(CancellationToken cancellationToken)
    {
        await base.InternalInitialize(cancellationToken);
        foreach (var (storyId, number) in State.StoryIdsToCurrentConversationNumbers.ToList())
        {
            // A price list that cannot draw yet (its data belongs to another scene) leaves the price to be
            // drawn when it is first asked for; the feature still opens.
            try
            {
                UpdateNextConversationUnlockCost(storyId, number, false);
            }
            catch (Exception e)
            {
                Logger.Log("DialogueController: the next conversation's price of story " + storyId + " could not be drawn at start; it is drawn when first asked for.", LogLevel.Warning);
                Logger.LogException(e);
            }
        }
        return FeatureAvailability.Available;
    }

    /// <summary>
    /// Clears the stored cost and reward of a completed story; otherwise, unless a cost is stored and
    /// <paramref name="forceRecalculateExistingCost"/> is false, draws both for <paramref name="conversationNumber"/>.
    /// </summary>
    internal void UpdateNextConversationUnlockCost(string storyId, int conversationNumber, bool forceRecalculateExistingCost)
    {
        var state = State;
        if (IsCompleted(storyId))
        {
            Logger.Log("Clearing next conversation unlock cost for completed story " + storyId, LogLevel.Debug);
            state.UnsetNextConversationUnlockCost(storyId);
            state.UnsetNextConversationUnlockReward(storyId);
            return;
        }
        Logger.Log(string.Format("Updating next conversation unlock cost for story {0} and conversation {1}", storyId, conversationNumber), LogLevel.Debug);
        if (state.GetNextConversationUnlockCost(storyId) != null && !forceRecalculateExistingCost) return;
        var calculator = _conversationUnlockCostCalculator ?? throw new InvalidOperationException("DialogueController has no conversation unlock cost calculator.");
        var cost = calculator.CalculateUnlockCost(storyId, conversationNumber);
        state.SetNextConversationUnlockCost(storyId, cost);
        state.SetNextConversationUnlockReward(storyId, calculator.CalculateUnlockReward(storyId, conversationNumber, cost));
    }

    internal void ShowDialoguePopup(string conversationTitle, bool showFullConversationImmediately)
    {
        var manager = PopupManagerController.Instance;
        var popup = ConversationRunnerWrapperPopup.Instance;
        if (manager != null && popup != null && manager.CurrentlyShownPopup == popup)
        {
            _ = popup.AppendConversation(conversationTitle, showFullConversationImmediately);
            return;
        }
        popup?.Configure(conversationTitle, showFullConversationImmediately);
        if (manager == null)
        {
            Logger.Log("DialogueController.ShowDialoguePopup: there is no popup manager to show " + conversationTitle + ".", LogLevel.Error);
            return;
        }
        manager.ShowPopupIfNotEnqueued(popup, true);
    }
}
