namespace Engine.Dialogue;

/// <summary>
/// A character of the conversation database: an id, the name the database and the views use to find it,
/// whether it is the player, a display name (localised through its term when the term table has it), a
/// portrait and free custom fields (for instance colours).
/// </summary>
public sealed class Actor
{
    public Actor(int id, string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Id = id;
        Name = name;
    }

    public int Id { get; }

    /// <summary>The database name ("Mira", "Player", "Context"); unique in the database.</summary>
    public string Name { get; }

    public bool IsPlayer { get; init; }

    /// <summary>The shown name when no term gives one; the database name when empty.</summary>
    public string DisplayName { get; init; } = "";

    public string DisplayNameTerm { get; init; } = "";

    /// <summary>Sprite path of the portrait, relative to the assets folder; empty for none.</summary>
    public string Portrait { get; init; } = "";

    public IReadOnlyDictionary<string, string> Fields { get; init; } = new Dictionary<string, string>();

    /// <summary>The shown name in the current language.</summary>
    public string LocalizedName => DialogueText.Localize(DisplayNameTerm, DisplayName.Length > 0 ? DisplayName : Name);

    /// <summary>The custom field's value, or "" when the actor has none.</summary>
    public string GetField(string name) => Fields.TryGetValue(name, out var value) ? value : "";

    public override string ToString() => $"actor {Id} '{Name}'";
}
