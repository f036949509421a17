using Engine.Core;
using Engine.Rendering;

namespace Engine.Dialogue;

/// <summary>A participant of a line: the database actor (when there is one) and the scene object that plays it (when there is one).</summary>
public sealed class CharacterInfo
{
    public CharacterInfo(Actor? actor, SceneObject? sceneObject)
    {
        Actor = actor;
        SceneObject = sceneObject;
    }

    public Actor? Actor { get; }

    /// <summary>The scene object standing for the character, or null.</summary>
    public SceneObject? SceneObject { get; }

    public int ActorId => Actor?.Id ?? -1;

    /// <summary>The actor's database name ("" without an actor).</summary>
    public string Name => Actor?.Name ?? "";

    /// <summary>The shown name in the current language.</summary>
    public string DisplayName => Actor?.LocalizedName ?? "";

    public bool IsPlayer => Actor?.IsPlayer ?? false;

    public bool IsNpc => !IsPlayer;

    /// <summary>The portrait: the scene actor component's, else the database actor's sprite; null for none.</summary>
    public Sprite? Portrait => SceneObject?.GetComponent<DialogueActor>()?.Portrait ?? DialoguePortraits.Get(Actor);

    public override string ToString() => Actor?.ToString() ?? "(nobody)";
}

/// <summary>
/// A line as the views show it: speaker, listener, the text in the current language (views may change
/// it, for instance to add the speaker's name), the sequence played with it, the panel it asks for and
/// the entry it comes from.
/// </summary>
public sealed class Subtitle
{
    public Subtitle(CharacterInfo speaker, CharacterInfo listener, DialogueEntry entry, string text, string sequence)
    {
        Speaker = speaker;
        Listener = listener;
        Entry = entry;
        Text = text;
        Sequence = sequence;
    }

    public CharacterInfo Speaker { get; }

    public CharacterInfo Listener { get; }

    public DialogueEntry Entry { get; }

    public string Text { get; set; }

    public string Sequence { get; set; }

    /// <summary>The subtitle panel number the line asks for, or -1.</summary>
    public int PanelNumber => Entry.PanelNumber;

    public override string ToString() => $"{Speaker.Name}: {Text}";
}

/// <summary>A way the conversation may go on: the entry it leads to and the text of its choice button.</summary>
public sealed class Response
{
    public Response(DialogueEntry destination, string text)
    {
        Destination = destination;
        Text = text;
    }

    public DialogueEntry Destination { get; }

    public string Text { get; }

    public override string ToString() => Text;
}

/// <summary>
/// Where a conversation stands: the line shown and what may follow it. Lines of other speakers come
/// first; the player's lines follow only when no other line does, as choices when
/// <see cref="ShowsChoices"/>.
/// </summary>
public sealed class ConversationState
{
    public ConversationState(Subtitle subtitle, IReadOnlyList<Response> npcResponses, IReadOnlyList<Response> pcResponses, bool showsChoices)
    {
        Subtitle = subtitle;
        NpcResponses = npcResponses;
        PcResponses = pcResponses;
        ShowsChoices = showsChoices;
    }

    public Subtitle Subtitle { get; }

    public IReadOnlyList<Response> NpcResponses { get; }

    public IReadOnlyList<Response> PcResponses { get; }

    /// <summary>Whether the player picks what follows from a menu (rather than continuing).</summary>
    public bool ShowsChoices { get; }

    /// <summary>Whether any line follows this one; false on the conversation's last line.</summary>
    public bool HasFurtherLines => NpcResponses.Count > 0 || PcResponses.Count > 0;
}
