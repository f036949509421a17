namespace Engine.Dialogue;

/// <summary>
/// The conversations and actors the runner plays, found by id or by title/name. Built by
/// <see cref="DialogueDatabaseLoader"/> from the JSON files, or in code.
/// </summary>
public sealed class DialogueDatabase
{
    private readonly List<Actor> _actors = new();
    private readonly Dictionary<int, Actor> _actorsById = new();
    private readonly Dictionary<string, Actor> _actorsByName = new(StringComparer.Ordinal);
    private readonly List<Conversation> _conversations = new();
    private readonly Dictionary<int, Conversation> _conversationsById = new();
    private readonly Dictionary<string, Conversation> _conversationsByTitle = new(StringComparer.Ordinal);

    public IReadOnlyList<Actor> Actors => _actors;

    public IReadOnlyList<Conversation> Conversations => _conversations;

    /// <summary>Adds an actor; false (and no change) when its id or name is taken.</summary>
    public bool AddActor(Actor actor)
    {
        ArgumentNullException.ThrowIfNull(actor);
        if (_actorsById.ContainsKey(actor.Id) || _actorsByName.ContainsKey(actor.Name)) return false;
        _actorsById.Add(actor.Id, actor);
        _actorsByName.Add(actor.Name, actor);
        _actors.Add(actor);
        return true;
    }

    /// <summary>Adds a conversation; false (and no change) when its id or title is taken.</summary>
    public bool AddConversation(Conversation conversation)
    {
        ArgumentNullException.ThrowIfNull(conversation);
        if (_conversationsById.ContainsKey(conversation.Id) || _conversationsByTitle.ContainsKey(conversation.Title)) return false;
        _conversationsById.Add(conversation.Id, conversation);
        _conversationsByTitle.Add(conversation.Title, conversation);
        _conversations.Add(conversation);
        return true;
    }

    public Actor? GetActor(int id) => _actorsById.GetValueOrDefault(id);

    public Actor? GetActor(string? name) => name == null ? null : _actorsByName.GetValueOrDefault(name);

    public Conversation? GetConversation(int id) => _conversationsById.GetValueOrDefault(id);

    /// <summary>The conversation with exactly this title (case-sensitive), or null.</summary>
    public Conversation? GetConversation(string? title) => title == null ? null : _conversationsByTitle.GetValueOrDefault(title);

    public DialogueEntry? GetDialogueEntry(int conversationId, int entryId) => GetConversation(conversationId)?.GetEntry(entryId);

    /// <summary>The entry a link leads to, or null when the link points nowhere.</summary>
    public DialogueEntry? GetEntry(Link link) => GetDialogueEntry(link.DestinationConversationId, link.DestinationEntryId);
}
