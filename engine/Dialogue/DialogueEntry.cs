namespace Engine.Dialogue;

/// <summary>A link from an entry to the entry that may follow it, in the same or another conversation.</summary>
public readonly record struct Link(int DestinationConversationId, int DestinationEntryId);

/// <summary>
/// One line of a conversation: who speaks to whom, the text (literal or a localisation term), the
/// sequence played with it, the subtitle panel it asks for and the links to what follows. Entry 0 is the
/// conversation's start entry. <see cref="Sequence"/> may be changed while the game runs (a view that
/// replays a line edits it and puts it back).
/// </summary>
public sealed class DialogueEntry
{
    public DialogueEntry(int conversationId, int id)
    {
        ConversationId = conversationId;
        Id = id;
    }

    public int ConversationId { get; }

    public int Id { get; }

    /// <summary>A name for the entry within its conversation ("UnlockNextConversation"); may be empty.</summary>
    public string Title { get; init; } = "";

    public int ActorId { get; init; } = -1;

    public int ConversantId { get; init; } = -1;

    public string Text { get; init; } = "";

    public string Term { get; init; } = "";

    /// <summary>What a choice button shows for this entry; the line's text when empty.</summary>
    public string MenuText { get; init; } = "";

    public string MenuTerm { get; init; } = "";

    public string Sequence { get; set; } = "";

    /// <summary>The subtitle panel number the line asks for, or -1 to let the view choose.</summary>
    public int PanelNumber { get; init; } = -1;

    public List<Link> OutgoingLinks { get; init; } = new();

    public IReadOnlyDictionary<string, string> Fields { get; init; } = new Dictionary<string, string>();

    /// <summary>The line's text in the current language.</summary>
    public string LocalizedText => DialogueText.Localize(Term, Text);

    /// <summary>The choice text in the current language (the line's text when it has none).</summary>
    public string LocalizedMenuText =>
        MenuText.Length > 0 || MenuTerm.Length > 0 ? DialogueText.Localize(MenuTerm, MenuText) : LocalizedText;

    public string GetField(string name) => Fields.TryGetValue(name, out var value) ? value : "";

    public override string ToString() => $"entry {ConversationId}:{Id}";
}
