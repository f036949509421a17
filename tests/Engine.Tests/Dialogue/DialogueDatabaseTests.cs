/*
 * Checks how conversation JSON is read into a database, how its texts are localized, and what is
 * reported when the data is bad. The sample folder covers the good case, while the Folder helper
 * writes small files under the game's data path for the broken ones. LoadFolder is then run and
 * both the resulting database and the game's console lines are checked. The rule throughout is
 * that a bad file, record or entry costs a log line and leaves the sound data around it usable.
 */
using Engine.Core;
using Engine.Dialogue;
using Engine.Localization;
using TestSupport;

namespace Engine.Tests.Dialogue;

public class DialogueDatabaseTests
{
    [Fact]
    public void The_sample_reads_actors_with_fields_and_conversations_with_their_entries_and_links()
    {
        using var game = new HeadlessGame();
        var db = DialogueFixture.Sample();

        // The sample must load without a warning or an error, so a sample file that breaks a
        // loader rule fails here first.
        Assert.DoesNotContain(game.ConsoleLines, l => l.Level != ConsoleLevel.Info);
        var mira = db.GetActor("Mira")!;
        Assert.Same(mira, db.GetActor(2));
        // A field that is not there reads as an empty string, not as null.
        Assert.Equal(("#E07A8F", "31", ""), (mira.GetField("MainColorHexString"), mira.GetField("Age"), mira.GetField("Nope")));
        Assert.True(db.GetActor("Player")!.IsPlayer);
        Assert.False(mira.IsPlayer);

        var first = db.GetConversation("cafe.1")!;
        Assert.Same(first, db.GetConversation(1));
        // Titles are matched by exact case.
        Assert.Null(db.GetConversation("Cafe.1"));
        Assert.Equal(Enumerable.Range(0, 7), first.Entries.Select(e => e.Id));
        Assert.Same(first.GetEntry(0), first.StartEntry);
        // The menu shows the short text, "Cake", while the spoken line is "Cake first!". Actor 1
        // speaks to conversant 2, the reverse of the conversation's own pair.
        var choice = db.GetDialogueEntry(1, 4)!;
        Assert.Equal((1, 2, "Cake", "Cake first!"), (choice.ActorId, choice.ConversantId, choice.MenuText, choice.Text));
        // Entries without actor or conversant take the conversation's.
        Assert.Equal((2, 1), (first.GetEntry(1)!.ActorId, first.GetEntry(1)!.ConversantId));
        var last = first.GetEntry(6)!;
        Assert.Equal(("UnlockNextConversation", 2), (last.Title, last.PanelNumber));
        Assert.Empty(last.OutgoingLinks);
        // The expected links are new objects, so this relies on Link comparing by value. Its
        // arguments are the conversation id, then the entry id.
        Assert.Equal([new Link(1, 3), new Link(1, 4)], first.GetEntry(2)!.OutgoingLinks);
        // -1 means that the entry asks for no panel; 0 would be a real panel number.
        Assert.Equal(-1, first.GetEntry(1)!.PanelNumber);
        // A link into another conversation.
        Assert.Same(last, db.GetEntry(db.GetDialogueEntry(2, 2)!.OutgoingLinks[0]));
    }

    [Fact]
    public void Texts_and_fields_follow_the_term_table_and_fall_back_to_what_the_file_says()
    {
        using var game = new HeadlessGame();
        // A term is made of a prefix, the conversation title, and the entry id or the field name.
        // Only entry 1 and the title of cafe.1 are in the table, so the other lookups below
        // exercise the fallbacks.
        LocalizationManager.Source = new LanguageSource()
            .AddLanguage("English", "en", new Dictionary<string, string> { ["Sample/cafe.1/1"] = "Welcome back!", ["Sample/cafe.1/Title"] = "Opening day" })
            .AddLanguage("German", "de", new Dictionary<string, string> { ["Sample/cafe.1/1"] = "Willkommen zurück!", ["Sample/cafe.1/Title"] = "Eröffnung" });
        var db = DialogueFixture.Sample();
        var conversation = db.GetConversation("cafe.1")!;

        // The language is changed after the database was loaded, so the localized texts have to
        // follow the language at the time they are read.
        LocalizationManager.CurrentLanguage = "German";
        Assert.Equal("Willkommen zurück!", conversation.GetEntry(1)!.LocalizedText);
        Assert.Equal("Eröffnung", conversation.GetLocalizedField(Conversation.TitleField));
        Assert.Equal("Coffee or cake first?", conversation.GetEntry(2)!.LocalizedText);
        Assert.Equal("Cake", conversation.GetEntry(4)!.LocalizedMenuText);
        // Entry 2 has no menu text of its own, so its spoken text is given. Entry 4 above has one
        // and keeps it.
        Assert.Equal("Coffee or cake first?", conversation.GetEntry(2)!.LocalizedMenuText);
        // The term is not in this table: the file's own name shows.
        Assert.Equal("Mira", db.GetActor("Mira")!.LocalizedName);
        Assert.Equal("cafe.2", db.GetConversation("cafe.2")!.GetLocalizedField(Conversation.TitleField));
    }

    /// <summary>
    /// Each row holds a label for the failure message, the JSON of the bad entry, the expected
    /// level and a part of the expected message. The entry is put third in its list, hence "entry
    /// #2" where no usable id can name it: these positions count from 0.
    /// </summary>
    public static TheoryData<string, string, ConsoleLevel, string> BadData => new()
    {
        { "an entry whose id is text", """{ "id": "seven", "text": "x" }""", ConsoleLevel.Error, "entry #2 of conversation 'keep' does not read" },
        { "an entry without id", """{ "text": "x" }""", ConsoleLevel.Error, "entry #2 of conversation 'keep' needs an \"id\"" },
        { "an entry repeating an id", """{ "id": 1, "text": "again" }""", ConsoleLevel.Error, "entry 1 of 'keep' repeats" },
        { "a link without its entry", """{ "id": 2, "links": [ { "conversation": 1 } ] }""", ConsoleLevel.Error, "link #0 of entry 2 in 'keep' needs an \"entry\"" },
        { "a link that leads nowhere", """{ "id": 2, "links": [ { "entry": 40 } ] }""", ConsoleLevel.Warning, "links to entry 1:40, which does not exist" },
        { "a speaker who is not an actor", """{ "id": 2, "actor": 9 }""", ConsoleLevel.Warning, "names actor 9 as its speaker" },
        { "a field that is not text", """{ "id": 2, "fields": { "Mood": { "a": 1 } } }""", ConsoleLevel.Warning, "field \"Mood\" of entry 2 of 'keep' is not text" },
    };

    [Theory]
    [MemberData(nameof(BadData))]
    public void A_bad_entry_is_reported_and_costs_nothing_else(string what, string badEntry, ConsoleLevel level, string message)
    {
        using var game = new HeadlessGame();
        // With two dollar signs, single braces are plain JSON and only the doubled ones insert the
        // bad entry. It follows two good entries, which must come through unharmed.
        var folder = Folder(game, ("a.json", $$"""
            { "actors": [ { "id": 1, "name": "Mira" } ],
              "conversations": [ { "id": 1, "title": "keep", "actor": 1,
                "entries": [ { "id": 0, "links": [ { "entry": 1 } ] }, { "id": 1, "text": "Hello" }, {{badEntry}} ] } ] }
            """));

        var db = DialogueDatabaseLoader.LoadFolder(folder);

        // Assert.True with a message is used instead of Assert.Equal so that a failure prints the
        // case and the whole console.
        Assert.True(DialogueFixture.Lines(game, level, message) == 1, $"{what}: expected one {level} line with \"{message}\"; got {string.Join(" | ", game.ConsoleLines)}");
        // Errors must also name the file they came from; for warnings that is not required.
        Assert.Contains(game.ConsoleLines, l => l.Text.Contains(message) && (level == ConsoleLevel.Warning || l.Text.Contains("a.json")));
        var keep = db.GetConversation("keep")!;
        // This also settles the repeated id: the first entry 1 stays, and "again" does not replace
        // it.
        Assert.Equal("Hello", keep.GetEntry(1)!.Text);
        Assert.Equal(new Link(1, 1), keep.GetEntry(0)!.OutgoingLinks.Single());
        Assert.Equal("Mira", db.GetActor(1)!.Name);
    }

    [Fact]
    public void A_broken_file_or_record_is_left_out_with_an_error_and_the_rest_still_loads()
    {
        using var game = new HeadlessGame();
        // The good file sits between two bad ones, so neither a cut-off file nor one with the
        // wrong top-level type may stop the load. Inside it, conversation 2 has a new id but a
        // title already taken, which is enough to drop it, and conversation 3 has no title.
        var folder = Folder(game,
            ("1-broken.json", """{ "conversations": [ { "id": 5, "title": "lost" """),
            ("2-good.json", """
                { "actors": [ { "id": 1, "name": "Mira" }, { "id": 1, "name": "Theo" }, { "name": "Nobody" } ],
                  "conversations": [
                    { "id": 1, "title": "good", "entries": [ { "id": 0 } ] },
                    { "id": 2, "title": "good", "entries": [ { "id": 0 } ] },
                    { "id": 3, "entries": [] },
                    { "id": 4, "title": "starts late", "entries": [ { "id": 3, "text": "Hi" } ] },
                    "not a conversation"
                  ] }
                """),
            ("3-array.json", "[]"));

        var db = DialogueDatabaseLoader.LoadFolder(folder);

        Assert.Equal(["good", "starts late"], db.Conversations.Select(c => c.Title));
        // Of two actors with id 1 the first read wins, so Theo is dropped.
        Assert.Equal(["Mira"], db.Actors.Select(a => a.Name));
        // Without an entry 0 the conversation is kept and starts at entry 3, with a warning and
        // not an error.
        Assert.Equal(3, db.GetConversation("starts late")!.StartEntry!.Id);
        Assert.Equal(1, DialogueFixture.Lines(game, ConsoleLevel.Error, "1-broken.json is not valid JSON"));
        Assert.Equal(1, DialogueFixture.Lines(game, ConsoleLevel.Error, "actor 1 'Theo' repeats"));
        Assert.Equal(1, DialogueFixture.Lines(game, ConsoleLevel.Error, "actor #2 needs an \"id\" and a \"name\""));
        Assert.Equal(1, DialogueFixture.Lines(game, ConsoleLevel.Error, "conversation 2 'good' repeats"));
        Assert.Equal(1, DialogueFixture.Lines(game, ConsoleLevel.Error, "conversation #2 needs an \"id\" (0 or more) and a \"title\""));
        Assert.Equal(1, DialogueFixture.Lines(game, ConsoleLevel.Error, "conversation #4 does not read"));
        Assert.Equal(1, DialogueFixture.Lines(game, ConsoleLevel.Error, "3-array.json must hold an object"));
        Assert.Equal(1, DialogueFixture.Lines(game, ConsoleLevel.Warning, "'starts late' has no entry 0; it starts at entry 3"));
    }

    [Fact]
    public void A_missing_folder_gives_an_empty_database_and_a_warning()
    {
        using var game = new HeadlessGame();
        var db = DialogueDatabaseLoader.LoadFolder(Path.Combine(game.DataPath, "none"));
        Assert.Empty(db.Conversations);
        Assert.Equal(1, DialogueFixture.Lines(game, ConsoleLevel.Warning, "no conversation folder"));
    }

    /// <summary>
    /// Writes the files into a folder under the game's data path and returns its path, ready for
    /// LoadFolder.
    /// </summary>
    private static string Folder(HeadlessGame game, params (string Name, string Json)[] files)
    {
        var folder = Path.Combine(game.DataPath, "conversations");
        Directory.CreateDirectory(folder);
        foreach (var (name, json) in files) File.WriteAllText(Path.Combine(folder, name), json);
        return folder;
    }
}
