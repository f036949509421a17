namespace Engine.Dialogue;

/// <summary>
/// A conversation: a unique id and title, its default actor and conversant, custom fields (with optional
/// localisation terms) and its entries by id.
/// </summary>
public sealed class Conversation
{
    public const string TitleField = "Title";

    private readonly List<DialogueEntry> _entries = new();
    private readonly Dictionary<int, DialogueEntry> _byId = new();

    public Conversation(int id, string title)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(title);
        Id = id;
        Title = title;
    }

    public int Id { get; }

    public string Title { get; }

    /// <summary>The speaker of entries that name none.</summary>
    public int ActorId { get; init; } = -1;

    /// <summary>The listener of entries that name none.</summary>
    public int ConversantId { get; init; } = -1;

    public IReadOnlyDictionary<string, string> Fields { get; init; } = new Dictionary<string, string>();

    /// <summary>Localisation terms of fields, by field name.</summary>
    public IReadOnlyDictionary<string, string> Terms { get; init; } = new Dictionary<string, string>();

    /// <summary>The entries in the order they were added.</summary>
    public IReadOnlyList<DialogueEntry> Entries => _entries;

    /// <summary>Entry 0, or the first entry when there is no entry 0; null when it has no entries.</summary>
    public DialogueEntry? StartEntry => GetEntry(0) ?? (_entries.Count > 0 ? _entries[0] : null);

    public DialogueEntry? GetEntry(int id) => _byId.GetValueOrDefault(id);

    /// <summary>Adds an entry of this conversation; false (and no change) when its id is taken or it belongs elsewhere.</summary>
    public bool AddEntry(DialogueEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (entry.ConversationId != Id || !_byId.TryAdd(entry.Id, entry)) return false;
        _entries.Add(entry);
        return true;
    }

    /// <summary>The custom field's value ("Title" answers the title when no field of that name is set), or "".</summary>
    public string GetField(string name) =>
        Fields.TryGetValue(name, out var value) ? value : name == TitleField ? Title : "";

    /// <summary>The field in the current language: its term's translation when the table has it, else <see cref="GetField"/>.</summary>
    public string GetLocalizedField(string name) => DialogueText.Localize(Terms.GetValueOrDefault(name), GetField(name));

    public override string ToString() => $"conversation {Id} '{Title}'";
}
