/*
 * Turns a folder of JSON files into one DialogueDatabase. LoadFolder hands each file's text to
 * Parse, which walks the actors, then the conversations with their entries and links, and adds
 * what it can read to the database passed in. Each reader first deserializes an element into a
 * private record with nullable members, checks the required ones, then builds the runtime object
 * with defaults for the rest. That database is the only thing carried from one file to the next.
 * Validate runs once at the end, so code that calls Parse directly must call Validate itself after
 * its last file to get the reference warnings.
 */
using System.Text.Json;
using Engine.Core;
using Engine.Serialization;

namespace Engine.Dialogue;

/// <summary>
/// Reads the conversation database from the JSON files of a folder (the format is in the README beside
/// this file). Every file adds its actors and conversations, in the ordinal order of the file names.
/// <para>
/// Bad data loses nothing that can still be read, and each problem gets an Error or Warning line naming
/// the file and the record: a file that is not JSON is left out; an actor, conversation, entry or link
/// that does not read (wrong type, no id, no title, an id or title already taken) is left out on its
/// own; links that lead nowhere, speakers that are not actors and conversations without a start entry
/// are kept and reported.
/// </para>
/// </summary>
public static class DialogueDatabaseLoader
{
    /// <summary>
    /// Used for the first pass over the whole text; the serializer takes a different options type,
    /// so the same leniency is set again below. Keep the two in step.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    // The shared settings, reading the files' comments and trailing commas as the document reader does.
    private static readonly JsonSerializerOptions RecordOptions = new(JsonOptions.Default)
    {
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>Every ".json" file directly in <paramref name="folder"/> (a full path). A missing folder gives an empty database and a Warning.</summary>
    public static DialogueDatabase LoadFolder(string folder)
    {
        // A null or blank path is a caller's mistake and throws, unlike a folder that does not
        // exist, which only warns.
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        var database = new DialogueDatabase();
        if (!Directory.Exists(folder))
        {
            EngineConsole.LogWarning($"Dialogue: no conversation folder at {folder}; the database is empty.");
            return database;
        }
        // The order matters because the first record to claim an id, name or title keeps it.
        // Sorting makes that winner independent of the order the file system lists files in.
        // Ordinal order compares characters, so "10.json" comes before "2.json".
        var files = Directory.EnumerateFiles(folder, "*.json")
            .OrderBy(Path.GetFileName, StringComparer.Ordinal)
            .ToList();
        foreach (var file in files)
        {
            string json;
            // Only I/O and access failures are turned into a log line and a skipped file; any
            // other exception leaves LoadFolder.
            try { json = File.ReadAllText(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineConsole.LogError($"Dialogue: cannot read {file}: {e.Message}; left out.");
                continue;
            }
            // The result can be ignored here because Parse has already logged why it returned
            // false.
            Parse(json, file, database);
        }
        // Must wait until every file is in: a link or speaker may refer to a conversation or actor
        // that a later file adds.
        Validate(database);
        return database;
    }

    /// <summary>Adds what <paramref name="json"/> holds to <paramref name="database"/>; <paramref name="source"/> names it in log lines. False when the text is not a database file at all.</summary>
    public static bool Parse(string json, string source, DialogueDatabase database)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(database);
        JsonDocument document;
        try { document = JsonDocument.Parse(json, DocumentOptions); }
        catch (JsonException e)
        {
            EngineConsole.LogError($"Dialogue: {source} is not valid JSON ({e.Message}); its conversations are left out.");
            return false;
        }
        // The elements read below are views into this document and stop working once it is
        // disposed, so all reading of them has to finish inside this block.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                EngineConsole.LogError($"Dialogue: {source} must hold an object with \"actors\" and \"conversations\"; left out.");
                return false;
            }
            // Zero-based position in the array, used only to name a record in log lines. It
            // advances for rejected elements too, so "actor #3" is the fourth element as written.
            var index = 0;
            foreach (var element in Array(root, "actors", source, "the file"))
                ReadActor(element, index++, source, database);
            index = 0;
            foreach (var element in Array(root, "conversations", source, "the file"))
                ReadConversation(element, index++, source, database);
        }
        // True means the root was an object, even if some or all of its records were left out.
        return true;
    }

    /// <summary>Reports links that lead nowhere, speakers that are not actors and conversations without a start entry.</summary>
    public static void Validate(DialogueDatabase database)
    {
        foreach (var conversation in database.Conversations)
        {
            // The empty case is tested first because the branch after it reads Entries[0].
            if (conversation.Entries.Count == 0)
                EngineConsole.LogWarning($"Dialogue: {conversation} has no entries; it ends as soon as it starts.");
            else if (conversation.GetEntry(0) == null)
                EngineConsole.LogWarning($"Dialogue: {conversation} has no entry 0; it starts at entry {conversation.Entries[0].Id}.");
            foreach (var entry in conversation.Entries)
            {
                // Entries without their own actor or conversant carry the conversation's, so one
                // wrong id on a conversation is reported again for each entry that inherited it.
                CheckActor(database, entry, entry.ActorId, "speaker");
                CheckActor(database, entry, entry.ConversantId, "listener");
                foreach (var link in entry.OutgoingLinks)
                    if (database.GetEntry(link) == null)
                        EngineConsole.LogWarning($"Dialogue: {entry} of '{conversation.Title}' links to entry {link.DestinationConversationId}:{link.DestinationEntryId}, which does not exist; the link is skipped.");
            }
        }
    }

    private static void CheckActor(DialogueDatabase database, DialogueEntry entry, int actorId, string role)
    {
        // A negative id means nobody was named (-1 is the default when the JSON gives none), so it
        // is not looked up. An id of 7 with no actor 7 in the database gives the warning.
        if (actorId >= 0 && database.GetActor(actorId) == null)
            EngineConsole.LogWarning($"Dialogue: {entry} names actor {actorId} as its {role}, and there is no such actor.");
    }

    /// <summary>
    /// A missing or null property counts as an empty list without a log line; any other non-array
    /// value is logged and also gives an empty list. The owner must be a JSON object, since
    /// TryGetProperty throws on other kinds. Callers ensure this by checking the root or by calling
    /// only after TryRead has succeeded on the element.
    /// </summary>
    private static IEnumerable<JsonElement> Array(JsonElement owner, string name, string source, string what)
    {
        if (!owner.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return [];
        if (value.ValueKind == JsonValueKind.Array) return value.EnumerateArray().ToList();
        EngineConsole.LogError($"Dialogue: {source}: \"{name}\" of {what} must be an array; left out.");
        return [];
    }

    /// <summary>
    /// On false the problem is already logged and the record must not be used. There are two ways
    /// to fail: a value of the wrong type throws JsonException, while a literal null in the array
    /// deserializes to null without throwing and falls through to the "is empty" message.
    /// </summary>
    private static bool TryRead<T>(JsonElement element, string source, string what, out T record) where T : class
    {
        record = null!;
        try
        {
            record = element.Deserialize<T>(RecordOptions)!;
            if (record != null) return true;
        }
        catch (JsonException e)
        {
            EngineConsole.LogError($"Dialogue: {source}: {what} does not read ({e.Message}); left out.");
            return false;
        }
        EngineConsole.LogError($"Dialogue: {source}: {what} is empty; left out.");
        return false;
    }

    private static void ReadActor(JsonElement element, int index, string source, DialogueDatabase database)
    {
        var what = $"actor #{index}";
        if (!TryRead<ActorRecord>(element, source, what, out var r)) return;
        // The pattern both rejects a missing id and unwraps the nullable into a plain int, so an
        // id of 0 passes.
        if (r.id is not { } id || string.IsNullOrWhiteSpace(r.name))
        {
            EngineConsole.LogError($"Dialogue: {source}: {what} needs an \"id\" and a \"name\"; left out.");
            return;
        }
        var actor = new Actor(id, r.name)
        {
            IsPlayer = r.isPlayer ?? false,
            DisplayName = r.displayName ?? "",
            DisplayNameTerm = r.displayNameTerm ?? "",
            Portrait = r.portrait ?? "",
            Fields = Strings(r.fields, source, $"actor '{r.name}'"),
        };
        if (!database.AddActor(actor))
            EngineConsole.LogError($"Dialogue: {source}: actor {id} '{r.name}' repeats an earlier actor's id or name; left out.");
    }

    private static void ReadConversation(JsonElement element, int index, string source, DialogueDatabase database)
    {
        var what = $"conversation #{index}";
        if (!TryRead<ConversationRecord>(element, source, what, out var r)) return;
        if (r.id is not { } id || id < 0 || string.IsNullOrWhiteSpace(r.title))
        {
            EngineConsole.LogError($"Dialogue: {source}: {what} needs an \"id\" (0 or more) and a \"title\"; left out.");
            return;
        }
        // The -1 defaults matter beyond this object: ReadEntry copies these two ids into entries
        // that name no actor or conversant.
        var conversation = new Conversation(id, r.title)
        {
            ActorId = r.actor ?? -1,
            ConversantId = r.conversant ?? -1,
            Fields = Strings(r.fields, source, $"conversation '{r.title}'"),
            Terms = Strings(r.terms, source, $"conversation '{r.title}'"),
        };
        // Added before its entries are read, so a duplicate stops here and its entries are never
        // merged into the earlier conversation. The entries added afterwards go into this same
        // object, which the database already holds.
        if (!database.AddConversation(conversation))
        {
            EngineConsole.LogError($"Dialogue: {source}: conversation {id} '{r.title}' repeats an earlier conversation's id or title; left out.");
            return;
        }
        var entryIndex = 0;
        // Entries come from the raw element rather than the record, so each is deserialized alone
        // and a bad one costs only itself.
        foreach (var entry in Array(element, "entries", source, $"conversation '{r.title}'"))
            ReadEntry(entry, entryIndex++, source, conversation);
    }

    private static void ReadEntry(JsonElement element, int index, string source, Conversation conversation)
    {
        var what = $"entry #{index} of conversation '{conversation.Title}'";
        if (!TryRead<EntryRecord>(element, source, what, out var r)) return;
        if (r.id is not { } id || id < 0)
        {
            EngineConsole.LogError($"Dialogue: {source}: {what} needs an \"id\" (0 or more); left out.");
            return;
        }
        var links = new List<Link>();
        var linkIndex = 0;
        foreach (var link in Array(element, "links", source, what))
        {
            var linkWhat = $"link #{linkIndex++} of entry {id} in '{conversation.Title}'";
            // A bad link is skipped while the entry and its other links are kept.
            if (!TryRead<LinkRecord>(link, source, linkWhat, out var l)) continue;
            if (l.entry is not { } target)
            {
                EngineConsole.LogError($"Dialogue: {source}: {linkWhat} needs an \"entry\"; left out.");
                continue;
            }
            // Without a "conversation" the link stays in its own one: {"entry": 4} inside
            // conversation 2 becomes 2:4. Whether the target exists is not checked here, as it may
            // not have been read yet.
            links.Add(new Link(l.conversation ?? conversation.Id, target));
        }
        var entry = new DialogueEntry(conversation.Id, id)
        {
            Title = r.title ?? "",
            ActorId = r.actor ?? conversation.ActorId,
            ConversantId = r.conversant ?? conversation.ConversantId,
            Text = r.text ?? "",
            Term = r.term ?? "",
            MenuText = r.menuText ?? "",
            MenuTerm = r.menuTerm ?? "",
            Sequence = r.sequence ?? "",
            PanelNumber = r.panel ?? -1,
            OutgoingLinks = links,
            Fields = Strings(r.fields, source, $"entry {id} of '{conversation.Title}'"),
        };
        // The first entry with an id stays; a later one is dropped together with its links.
        if (!conversation.AddEntry(entry))
            EngineConsole.LogError($"Dialogue: {source}: entry {id} of '{conversation.Title}' repeats an earlier entry's id; left out.");
    }

    // Field values are text; numbers and booleans are kept as written, anything else is reported and skipped.
    private static Dictionary<string, string> Strings(Dictionary<string, JsonElement>? values, string source, string owner)
    {
        // A null input gives an empty dictionary, so callers never store null. Keys are
        // case-sensitive.
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (values == null) return result;
        foreach (var (key, value) in values)
        {
            switch (value.ValueKind)
            {
                case JsonValueKind.String:
                    result[key] = value.GetString()!;
                    break;
                // The raw text keeps the file's spelling and needs no culture-dependent
                // formatting: 1.50 becomes "1.50" and true becomes "true".
                case JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False:
                    result[key] = value.GetRawText();
                    break;
                // A null value is dropped without a log line, so the key is absent from the
                // result, as if it had not been written.
                case JsonValueKind.Null:
                    break;
                default:
                    // Reached for nested objects and arrays; only this key is lost.
                    EngineConsole.LogWarning($"Dialogue: {source}: field \"{key}\" of {owner} is not text; skipped.");
                    break;
            }
        }
        return result;
    }

    // The shapes of the JSON records; names as they are written in the files.
    private sealed class ActorRecord
    {
        /// <summary>
        /// Nullable so that a missing id can be told from an id of 0.
        /// </summary>
        public int? id { get; init; }
        public string? name { get; init; }
        public bool? isPlayer { get; init; }
        public string? displayName { get; init; }
        public string? displayNameTerm { get; init; }
        public string? portrait { get; init; }
        public Dictionary<string, JsonElement>? fields { get; init; }
    }

    /// <summary>
    /// "entries" is deliberately not a member: ReadConversation takes it from the element, so a
    /// malformed entry cannot make the whole conversation fail to deserialize.
    /// </summary>
    private sealed class ConversationRecord
    {
        public int? id { get; init; }
        public string? title { get; init; }
        public int? actor { get; init; }
        public int? conversant { get; init; }
        public Dictionary<string, JsonElement>? fields { get; init; }
        public Dictionary<string, JsonElement>? terms { get; init; }
    }

    /// <summary>
    /// "links" is read from the element in the same way. A null actor or conversant here means the
    /// conversation's own is used.
    /// </summary>
    private sealed class EntryRecord
    {
        public int? id { get; init; }
        public string? title { get; init; }
        public int? actor { get; init; }
        public int? conversant { get; init; }
        public string? text { get; init; }
        public string? term { get; init; }
        public string? menuText { get; init; }
        public string? menuTerm { get; init; }
        public string? sequence { get; init; }
        public int? panel { get; init; }
        public Dictionary<string, JsonElement>? fields { get; init; }
    }

    private sealed class LinkRecord
    {
        public int? conversation { get; init; }
        public int? entry { get; init; }
    }
}
