/*
 * Checks the conversation runner from its creation to the end of a conversation: which runner is
 * the live one, where its database comes from, and how it moves from entry to entry. Most tests
 * build a runner through DialogueFixture, start a conversation and compare the calls a
 * RecordingView wrote down with the expected list. Lines move on either through Continue and
 * SelectResponse or, when the player is not waited for, as game time is stepped. The sample
 * conversations cafe.1 and cafe.2 supply the usual data, and small looping ones are built in code
 * for the edge cases.
 */
using Engine.Core;
using Engine.Dialogue;
using TestSupport;

namespace Engine.Tests.Dialogue;

public class ConversationRunnerTests
{
    [Fact]
    public void The_initialised_flag_follows_the_one_live_runner()
    {
        using var game = new HeadlessGame();
        Assert.False(ConversationRunner.IsInitialized);

        var runner = DialogueFixture.Runner();
        Assert.True(ConversationRunner.IsInitialized);
        Assert.Same(runner, ConversationRunner.Instance);

        // The first runner keeps its place. The newcomer is the one destroyed, which is checked
        // after a frame, and Instance must not change in between.
        var second = DialogueFixture.Runner();
        game.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(runner, ConversationRunner.Instance);
        Assert.Equal(1, DialogueFixture.Lines(game, ConsoleLevel.Warning, "a second conversation runner"));

        SceneObject.Destroy(runner.SceneObject);
        // The flag and Instance are checked after a frame has passed, as Destroy was asked for and
        // not DestroyImmediate.
        game.Step();
        Assert.False(ConversationRunner.IsInitialized);
        Assert.Null(ConversationRunner.Instance);
    }

    [Fact]
    public void It_loads_the_conversations_folder_of_the_assets_and_is_ready_even_without_one()
    {
        using var game = new HeadlessGame();
        var assets = Path.Combine(game.DataPath, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "conversations"));
        File.Copy(Path.Combine(DialogueFixture.SampleFolder, "cafe.json"), Path.Combine(assets, "conversations", "cafe.json"));
        // The root has to be set before the runner is added, because a runner that is given no
        // database reads the conversations folder under this root while it is being added.
        Engine.Assets.Assets.Root = assets;

        var runner = new SceneObject("Dialogue").AddComponent<ConversationRunner>();
        Assert.NotNull(runner.Database!.GetConversation("cafe.2"));
        // DestroyImmediate frees the single place within the same frame. With the first runner
        // still alive, the next one would be refused as a second runner.
        SceneObject.DestroyImmediate(runner.SceneObject);

        // This folder is never created, so the runner has to come up with an empty database, not a
        // null one, and log one warning.
        Engine.Assets.Assets.Root = Path.Combine(game.DataPath, "empty");
        var bare = new SceneObject("Dialogue").AddComponent<ConversationRunner>();
        Assert.True(ConversationRunner.IsInitialized);
        Assert.Empty(bare.Database!.Conversations);
        Assert.Equal(1, DialogueFixture.Lines(game, ConsoleLevel.Warning, "no conversation folder"));
    }

    [Fact]
    public async Task A_runner_takes_the_database_read_ahead_for_its_folder_once_and_reads_any_other_itself()
    {
        using var game = new HeadlessGame();
        var assets = Path.Combine(game.DataPath, "assets");
        var conversations = Path.Combine(assets, "conversations");
        Directory.CreateDirectory(conversations);
        File.Copy(Path.Combine(DialogueFixture.SampleFolder, "cafe.json"), Path.Combine(conversations, "cafe.json"));
        Directory.CreateDirectory(Path.Combine(game.DataPath, "elsewhere"));
        Engine.Assets.Assets.Root = assets;

        // The reads run on pool threads; a finished one is awaited without leaving the game's thread.
        var elsewhere = await Finished(game, DialogueDatabasePrefetch.Start(Path.Combine(game.DataPath, "elsewhere")));
        // The finished read was for another folder, so it must not be taken. Finding cafe.2 shows
        // that the runner read the real folder, since elsewhere holds no files.
        var runner = new SceneObject("Dialogue").AddComponent<ConversationRunner>();
        Assert.NotSame(elsewhere, runner.Database);
        Assert.NotNull(runner.Database!.GetConversation("cafe.2"));
        SceneObject.DestroyImmediate(runner.SceneObject);

        var early = await Finished(game, DialogueDatabasePrefetch.Start(conversations));
        var second = new SceneObject("Dialogue").AddComponent<ConversationRunner>();
        // Same compares references: the runner must hold the very object that was read ahead, not
        // an equal one read again.
        Assert.Same(early, second.Database);
        Assert.NotNull(second.Database!.GetConversation("cafe.2"));
        SceneObject.DestroyImmediate(second.SceneObject);

        // One database goes to one runner: the next reads the folder again.
        var third = new SceneObject("Dialogue").AddComponent<ConversationRunner>();
        Assert.NotSame(early, third.Database);
        Assert.NotNull(third.Database!.GetConversation("cafe.2"));
    }

    private static Task<T> Finished<T>(HeadlessGame game, Task<T> task)
    {
        // IsCompleted is also true for a failed or cancelled task, so a read that throws ends the
        // stepping and its exception surfaces at the caller's await.
        game.StepUntilWithWorkers(() => task.IsCompleted);
        return task;
    }

    [Fact]
    public void A_conversation_plays_line_by_line_through_its_choices_to_the_end()
    {
        using var game = new HeadlessGame();
        // Take empties the record, so each list below holds only the calls made since the previous
        // check. An unexpected extra call therefore fails the step that caused it.
        var view = DialogueFixture.RecordingView();
        var runner = DialogueFixture.Runner(view: view);
        var ended = new List<int>();
        runner.ConversationEnded += ended.Add;

        Assert.True(runner.StartConversation("cafe.1"));
        // The start entry has no text: it is heard of but not shown, and passes on at once.
        Assert.Equal(["open", "line 0", "line 1", "show 1", "continue 1"], view.Take());
        Assert.True(runner.IsConversationActive);
        Assert.Equal((1, "cafe.1"), (runner.LastConversationID, runner.LastConversationStarted));
        Assert.True(runner.CurrentState!.HasFurtherLines);

        runner.Continue();
        Assert.Equal(["hide 1", "line 2", "show 2", "choices 3,4"], view.Take());
        Assert.Equal(["Coffee", "Cake"], runner.CurrentState!.PcResponses.Select(r => r.Text));
        runner.Continue(); // no continuing past a choice
        Assert.Empty(view.Take());

        // Index 1 is Cake, which leads to entry 4. The choices are hidden before the line that
        // offered them, and both before the player's own line is shown.
        runner.SelectResponse(runner.CurrentState.PcResponses[1]);
        Assert.Equal(["hide choices", "hide 2", "line 4", "show 4", "continue 4"], view.Take());
        Assert.True(runner.CurrentState!.Subtitle.Speaker.IsPlayer);

        // Two continues go from entry 4 through 5 to 6, and the record is read once for both, so
        // it also fixes that a line is hidden before the next one is announced.
        runner.Continue();
        runner.Continue();
        Assert.Equal(["hide 4", "line 5", "show 5", "continue 5", "hide 5", "line 6", "show 6", "continue 6"], view.Take());
        Assert.False(runner.CurrentState.HasFurtherLines);
        Assert.Empty(ended);

        // Entry 6 has no outgoing links, so this continue ends the conversation. The ended event
        // fires now and not when the last line appears, and LastConversationID keeps its value
        // afterwards.
        runner.Continue();
        Assert.Equal(["hide 6", "close"], view.Take());
        Assert.False(runner.IsConversationActive);
        Assert.Null(runner.CurrentState);
        Assert.Equal([1], ended);
        Assert.Equal(1, runner.LastConversationID);
    }

    [Fact]
    public void A_conversation_can_start_at_an_entry_with_chosen_participants()
    {
        using var game = new HeadlessGame();
        var view = DialogueFixture.RecordingView();
        var runner = DialogueFixture.Runner(view: view);
        var mira = new SceneObject("MiraInScene");
        var player = new SceneObject("PlayerInScene");

        Assert.True(runner.StartConversation("cafe.1", mira, player, 5));

        Assert.Equal(["open", "line 5", "show 5", "continue 5"], view.Take());
        Assert.Same(mira, runner.CurrentActor);
        Assert.Same(player, runner.CurrentConversant);
        runner.Continue();
        var line = runner.CurrentState!.Subtitle;
        Assert.Same(mira, line.Speaker.SceneObject);
        Assert.Same(player, line.Listener.SceneObject);
        // The context speaker is neither: it has no scene object.
        Assert.Null(runner.CreateSubtitle(runner.Database!.GetDialogueEntry(1, 5)!).Speaker.SceneObject);
    }

    [Theory]
    [InlineData("cafe.9", -1, "no conversation titled 'cafe.9'")]
    [InlineData("cafe.1", 40, "has no entry 40")]
    public void Asking_for_what_the_database_lacks_starts_nothing(string title, int entry, string warning)
    {
        using var game = new HeadlessGame();
        var view = DialogueFixture.RecordingView();
        var runner = DialogueFixture.Runner(view: view);
        // A conversation is already running, so that a refused start can be seen to leave it
        // alone. The lookup has to fail before the running one is ended: the view gets no call,
        // and the last id stays 2.
        runner.StartConversation("cafe.2");
        view.Take();

        Assert.False(runner.StartConversation(title, initialEntryId: entry));

        Assert.Equal(1, DialogueFixture.Lines(game, ConsoleLevel.Warning, warning));
        Assert.Empty(view.Take());
        Assert.True(runner.IsConversationActive);
        Assert.Equal(2, runner.LastConversationID);
    }

    [Fact]
    public void Starting_a_conversation_ends_the_one_that_runs()
    {
        using var game = new HeadlessGame();
        var view = DialogueFixture.RecordingView();
        var runner = DialogueFixture.Runner(view: view);
        var events = new List<string>();
        runner.ConversationStarted += id => events.Add($"start {id}");
        runner.ConversationEnded += id => events.Add($"end {id}");

        runner.StartConversation("cafe.1");
        runner.StartConversation("cafe.2");

        Assert.Equal(["start 1", "end 1", "start 2"], events);
        Assert.Equal(["open", "line 0", "line 1", "show 1", "continue 1", "close", "open", "line 0"], view.Take());
    }

    [Fact]
    public void Lines_that_do_not_wait_for_the_player_move_on_when_their_sequence_ends_on_game_time()
    {
        using var game = new HeadlessGame();
        var view = DialogueFixture.RecordingView();
        var runner = DialogueFixture.Runner(view: view);
        // With the button never used, a line ends when its sequence does. The start entry is still
        // current after 0.2 s and has passed by 0.3 s.
        runner.Settings.ContinueButton = ContinueMode.Never;

        runner.StartConversation("cafe.2");
        game.StepSeconds(0.2);
        Assert.Equal(0, runner.CurrentState!.Subtitle.Entry.Id); // the start entry waits for its own sequence
        game.StepSeconds(0.1);
        Assert.Equal(1, runner.CurrentState!.Subtitle.Entry.Id);
        Assert.DoesNotContain(view.Take(), c => c.StartsWith("continue"));

        // A time scale of 0 freezes the sequences: three seconds of stepping must not move the
        // line. The scale goes back to 1 before the remaining waits, which would otherwise never
        // end.
        GameTime.TimeScale = 0;
        game.StepSeconds(3);
        Assert.Equal(1, runner.CurrentState!.Subtitle.Entry.Id);
        GameTime.TimeScale = 1;
        game.StepSeconds(1.05);
        Assert.Equal(2, runner.CurrentState!.Subtitle.Entry.Id);
        // The player's line links on into the other conversation's last line.
        game.StepSeconds(1.05);
        Assert.Equal((1, 6), (runner.CurrentState!.Subtitle.Entry.ConversationId, runner.CurrentState.Subtitle.Entry.Id));
        // The entry now belongs to conversation 1, but the conversation was started as 2.
        // Following a link across conversations does not change the last started id.
        Assert.Equal(2, runner.LastConversationID);
        game.StepSeconds(2.1);
        Assert.False(runner.IsConversationActive);
    }

    [Fact]
    public void Lines_that_end_at_once_stay_a_frame_each_so_a_loop_of_them_cannot_hang_the_game()
    {
        using var game = new HeadlessGame();
        var runner = DialogueFixture.Runner(DialogueFixture.Conversation(
            (0, "", "", [1]), (1, "Ping", "None()", [2]), (2, "Pong", "None()", [1])));
        runner.Settings.ContinueButton = ContinueMode.Never;
        var shown = new List<string>();
        runner.ConversationLine += s => shown.Add(s.Text);

        runner.StartConversation("loop");
        // The empty start entry is announced and passed at once, while Ping stays even though its
        // sequence is already over. Each later frame then moves one line: three frames give Pong,
        // Ping, Pong.
        Assert.Equal(["", "Ping"], shown);
        game.StepFrames(3);
        Assert.Equal(["", "Ping", "Pong", "Ping", "Pong"], shown);
    }

    [Fact]
    public void A_loop_of_entries_without_text_stops_the_conversation_with_an_error()
    {
        using var game = new HeadlessGame();
        // Entries 0 and 1 have no text and link to each other, so passing them on at once would
        // never end. The runner gives up with one error, and StartConversation still returns true
        // although nothing is active when it returns.
        var runner = DialogueFixture.Runner(DialogueFixture.Conversation((0, "", "", [1]), (1, "", "", [0])));

        Assert.True(runner.StartConversation("loop"));

        Assert.False(runner.IsConversationActive);
        Assert.Equal(1, DialogueFixture.Lines(game, ConsoleLevel.Error, "entries without text in a row"));
    }

    [Fact]
    public void A_continue_command_of_the_sequence_moves_past_a_line_that_waits_for_the_player()
    {
        using var game = new HeadlessGame();
        var runner = DialogueFixture.Runner(DialogueFixture.Conversation(
            (0, "Hold on", "Delay(0.5); Continue()@1", [1]), (1, "Done", "", [])));

        runner.StartConversation("loop");
        game.StepSeconds(0.9);
        Assert.Equal(0, runner.CurrentState!.Subtitle.Entry.Id);
        game.StepSeconds(0.2);
        Assert.Equal(1, runner.CurrentState!.Subtitle.Entry.Id);
    }

    [Fact]
    public void A_line_without_sequence_plays_the_default_one_and_the_keyword_stands_for_it()
    {
        using var game = new HeadlessGame();
        var runner = DialogueFixture.Runner();
        // Entry 1 has no sequence and gets this one whole. Entry 6 has its own, in which the
        // keyword is replaced by this text. Entry 0 has no text and stays without a sequence.
        runner.Settings.DefaultSequence = "Delay({{end}})";
        var db = runner.Database!;

        Assert.Equal("Delay({{end}})", runner.CreateSubtitle(db.GetDialogueEntry(1, 1)!).Sequence);
        Assert.Equal("Delay({{end}}); Delay(0.5)->Message(OnLastLine)", runner.CreateSubtitle(db.GetDialogueEntry(1, 6)!).Sequence);
        Assert.Equal("", runner.CreateSubtitle(db.GetDialogueEntry(1, 0)!).Sequence);
        // "Welcome back! The cafe needs you." is 33 characters: 1.1 s at 30 per second, so the 2 s minimum holds.
        Assert.Equal(2f, runner.Settings.GetLineSeconds("Welcome back! The cafe needs you."));
        // 90 characters at 30 per second take 3 s, which is above the minimum and so is used as it
        // is.
        Assert.Equal(3f, runner.Settings.GetLineSeconds(new string('x', 90)));
    }

    [Fact]
    public void A_failing_view_is_logged_and_the_conversation_goes_on()
    {
        using var game = new HeadlessGame();
        var view = DialogueFixture.RecordingView();
        view.OnShow = _ => throw new InvalidOperationException("view broke");
        var runner = DialogueFixture.Runner(view: view);

        runner.StartConversation("cafe.1");
        runner.Continue();

        Assert.Equal(2, runner.CurrentState!.Subtitle.Entry.Id);
        // Two errors, one each for showing entries 1 and 2. The start entry is not shown and so
        // cannot fail.
        Assert.Equal(2, DialogueFixture.Lines(game, ConsoleLevel.Error, "view broke"));
    }

    [Fact]
    public void A_view_that_continues_from_inside_a_line_leaves_the_runner_on_the_newest_line()
    {
        using var game = new HeadlessGame();
        var view = DialogueFixture.RecordingView();
        var runner = DialogueFixture.Runner(view: view);
        view.OnShow = s => { if (s.Entry.Id == 1) runner.Continue(); };

        runner.StartConversation("cafe.1");

        // Line 1's own continue button is never asked for: the view had already moved on.
        Assert.Equal(["open", "line 0", "line 1", "show 1", "hide 1", "line 2", "show 2", "choices 3,4"], view.Take());
        Assert.True(runner.CurrentState!.ShowsChoices);
    }
}
