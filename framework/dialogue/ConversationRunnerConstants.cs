namespace Quorvanta.Dialogue.Runtime;

/// <summary>Names the story content relies on.</summary>
public static class ConversationRunnerConstants
{
    public const string MainStoryId = "main";

    /// <summary>The title of the entry that offers the next conversation (the continue line).</summary>
    public const string UnlockNextConversationNodeTitle = "UnlockNextConversation";
}

/// <summary>Messages the story content's sequences send.</summary>
public static class SequencerMessages
{
    /// <summary>Sent when the sequence of a conversation's last line ends.</summary>
    public const string OnLastConversationLineSequenceEnd = "OnLastConversationLineSequenceEnd";
}
