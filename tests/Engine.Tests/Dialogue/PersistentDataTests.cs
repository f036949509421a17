/*
 * Checks that PersistentData can carry a ConversationRunner's variables through a save and back.
 * The nested listener writes a variable when a save is recorded and reads it again when one is
 * applied. Both steps go into a shared log, which shows who was called, in what order, and whether
 * the variables were already back. PersistentData is reached through static calls, so each test
 * opens a HeadlessGame before it registers a listener.
 */
using Engine.Core;
using Engine.Dialogue;
using TestSupport;

namespace Engine.Tests.Dialogue;

public class PersistentDataTests
{
    private sealed class ListListener(ConversationRunner runner, string name, List<string> log) : IPersistentDataListener
    {
        public bool Fail { get; set; }

        public void OnRecordPersistentData()
        {
            if (Fail) throw new InvalidOperationException($"{name} cannot record");
            runner.Variables.Set(name, "recorded");
            log.Add($"record {name}");
        }

        public void OnApplyPersistentData() => log.Add($"apply {name}={runner.Variables.Get(name)}");
    }

    [Fact]
    public void Save_data_records_every_listener_and_applying_it_restores_the_variables_then_rebuilds()
    {
        using var game = new HeadlessGame();
        var runner = DialogueFixture.Runner();
        var log = new List<string>();
        var a = new ListListener(runner, "A", log);
        var b = new ListListener(runner, "B", log) { Fail = true };
        var c = new ListListener(runner, "C", log);
        PersistentData.Register(a);
        PersistentData.Register(b);
        PersistentData.Register(c);
        // A repeated registration has no effect: the log below holds a single "record A".
        PersistentData.Register(a);
        runner.Variables.Set("Conversation", "cafe.1");

        var saved = PersistentData.GetSaveData();

        Assert.Equal(["record A", "record C"], log);
        Assert.Equal(1, DialogueFixture.Lines(game, ConsoleLevel.Error, "B cannot record"));
        runner.Variables.Clear();
        // A variable the save does not hold shows that applying replaces the whole set instead of
        // merging into it.
        runner.Variables.Set("Stale", "x");
        log.Clear();
        PersistentData.Unregister(b);

        Assert.True(PersistentData.ApplySaveData(saved));
        Assert.Equal(["apply A=recorded", "apply C=recorded"], log);
        Assert.Equal("cafe.1", runner.Variables.Get("Conversation"));
        Assert.False(runner.Variables.Exists("Stale"));
    }

    /// <summary>
    /// The cases are text that is not JSON, an array, a value that is not a string, and JSON null.
    /// Each is refused before a variable changes or a listener is called.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"Conversation\": 3 }")]
    [InlineData("null")]
    public void Save_data_that_does_not_read_changes_nothing(string saveData)
    {
        using var game = new HeadlessGame();
        var runner = DialogueFixture.Runner();
        var log = new List<string>();
        PersistentData.Register(new ListListener(runner, "A", log));
        runner.Variables.Set("Conversation", "cafe.2");

        Assert.False(PersistentData.ApplySaveData(saveData));

        Assert.Empty(log);
        Assert.Equal("cafe.2", runner.Variables.Get("Conversation"));
        Assert.Single(game.ConsoleLines, l => l.Level == ConsoleLevel.Error && l.Text.StartsWith("Dialogue: save data"));
    }
}
