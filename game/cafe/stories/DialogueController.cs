using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Stories;

/// <summary>
/// Stand-in for the story feature until it is built: no scene holds one, so the bottom bar's story button
/// stays locked. It carries what the button reads and calls; a test may make it available, and then the
/// main story counts as started and each play is counted.
/// </summary>
[StandIn("the story feature")]
public class DialogueController : SingleInstanceBehaviour<DialogueController>
{
    static DialogueController() => StaticState.OnReset(() => OnStoryProgressedEvent = null);

    /// <summary>Raised with the story id when a story's next conversation is unlocked.</summary>
    public static event Action<string>? OnStoryProgressedEvent;

    public bool IsFeatureAvailable { get; set; }

    public bool IsFeatureUnlocked { get; set; }

    /// <summary>How many conversations were played.</summary>
    public int ConversationsPlayed { get; private set; }

    public bool IsStoryStarted(string storyId) => IsFeatureAvailable && IsFeatureUnlocked;

    public bool IsStoryCompleted(string storyId) => false;

    public bool CanAffordToUnlockNextConversation(string storyId) => false;

    public Task PlayNextConversationForStory(string storyId, bool playLastConversationInStoryIfAlreadyViewed)
    {
        ConversationsPlayed++;
        return Task.CompletedTask;
    }

    internal static void RaiseStoryProgressed(string storyId) => OnStoryProgressedEvent?.Invoke(storyId);
}
