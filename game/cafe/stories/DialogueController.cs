using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Stories;

/// <summary>
/// Stand-in for the story feature until it is built: no scene holds one, so the bottom bar's story button
/// stays locked. It carries what the button reads and calls.
/// </summary>
[StandIn("the story feature")]
public class DialogueController : SingleInstanceBehaviour<DialogueController>
{
    static DialogueController() => StaticState.OnReset(() => OnStoryProgressedEvent = null);

    /// <summary>Raised with the story id when a story's next conversation is unlocked.</summary>
    public static event Action<string>? OnStoryProgressedEvent;

    public bool IsFeatureAvailable => false;

    public bool IsFeatureUnlocked => false;

    public bool IsStoryStarted(string storyId) => false;

    public bool IsStoryCompleted(string storyId) => false;

    public bool CanAffordToUnlockNextConversation(string storyId) => false;

    public Task PlayNextConversationForStory(string storyId, bool playLastConversationInStoryIfAlreadyViewed) => Task.CompletedTask;

    internal static void RaiseStoryProgressed(string storyId) => OnStoryProgressedEvent?.Invoke(storyId);
}
