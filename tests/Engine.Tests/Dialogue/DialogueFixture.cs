/*
 * Supplies the dialogue tests with a database, a runner and a view to observe. Runner builds the
 * component with a given database or, by default, the sample read from disk, and Conversation
 * builds a small database in memory when a test needs exact links and sequences. RecordingView
 * takes the place of a real view and turns the runner's calls into short strings, which tests read
 * with Take.
 */
using Engine.Core;
using Engine.Dialogue;
using TestSupport;

namespace Engine.Tests.Dialogue;

/// <summary>The sample database, a runner holding it and a view that writes down what the runner asks of it.</summary>
internal static class DialogueFixture
{
    /// <summary>
    /// Resolved from the test binaries' folder and not the working directory, so the sample files
    /// have to be copied to the build output.
    /// </summary>
    public static string SampleFolder => Path.Combine(AppContext.BaseDirectory, "Dialogue", "Sample");

    public static DialogueDatabase Sample() => DialogueDatabaseLoader.LoadFolder(SampleFolder);

    public static ConversationRunner Runner(DialogueDatabase? database = null, DialogueViewBase? view = null)
    {
        var db = database ?? Sample();
        // The database is handed over in the callback and not after the add, because a runner
        // added without one goes looking in the assets folder. The view may stay null; the runner
        // then works without one.
        return new SceneObject("Dialogue").AddComponent<ConversationRunner>(r =>
        {
            r.Database = db;
            r.DialogueView = view;
        });
    }

    public static RecordingView RecordingView() => new SceneObject("View").AddComponent<RecordingView>();

    /// <summary>
    /// Counts console lines, not occurrences, at exactly the given level. Tests compare with 1, so
    /// a message logged twice fails as well.
    /// </summary>
    public static int Lines(HeadlessGame game, ConsoleLevel level, string text) =>
        game.ConsoleLines.Count(l => l.Level == level && l.Text.Contains(text, StringComparison.Ordinal));

    /// <summary>A database built in code: entries of one conversation "loop" as (id, text, sequence, links).</summary>
    public static DialogueDatabase Conversation(params (int Id, string Text, string Sequence, int[] Links)[] entries)
    {
        var db = new DialogueDatabase();
        db.AddActor(new Actor(1, "Player") { IsPlayer = true });
        db.AddActor(new Actor(2, "Mira"));
        // Mira speaks every entry to the player, so these lines are not the player's, and links
        // stay within conversation 1. An empty link list marks the end.
        var conversation = new Conversation(1, "loop") { ActorId = 2, ConversantId = 1 };
        foreach (var (id, text, sequence, links) in entries)
            conversation.AddEntry(new DialogueEntry(1, id)
            {
                ActorId = 2,
                ConversantId = 1,
                Text = text,
                Sequence = sequence,
                OutgoingLinks = links.Select(l => new Link(1, l)).ToList(),
            });
        db.AddConversation(conversation);
        return db;
    }
}

/// <summary>A view that writes each call down ("show 1", "choices 3,4", "close" …).</summary>
internal sealed class RecordingView : DialogueViewBase
{
    public List<string> Calls { get; } = new();

    /// <summary>
    /// Lets a test act in the middle of showing a line, for instance by throwing or by continuing
    /// the runner.
    /// </summary>
    public Action<Subtitle>? OnShow { get; set; }

    public override void Open() => Calls.Add("open");

    public override void Close() => Calls.Add("close");

    public override void OnConversationLine(Subtitle subtitle) => Calls.Add($"line {subtitle.Entry.Id}");

    public override void ShowSubtitle(Subtitle subtitle)
    {
        // Recorded before the hook runs, so "show 1" is in the list even if the hook throws, and
        // comes before any calls that the hook sets off.
        Calls.Add($"show {subtitle.Entry.Id}");
        OnShow?.Invoke(subtitle);
    }

    public override void HideSubtitle(Subtitle subtitle) => Calls.Add($"hide {subtitle.Entry.Id}");

    public override void ShowResponses(Subtitle subtitle, IReadOnlyList<Response> responses) =>
        Calls.Add($"choices {string.Join(",", responses.Select(r => r.Destination.Id))}");

    public override void HideResponses() => Calls.Add("hide choices");

    public override void ShowContinueButton(Subtitle subtitle) => Calls.Add($"continue {subtitle.Entry.Id}");

    /// <summary>The calls since the last time this was asked.</summary>
    public List<string> Take()
    {
        // The copy is needed because Clear would also empty the list being returned.
        var calls = Calls.ToList();
        Calls.Clear();
        return calls;
    }
}
