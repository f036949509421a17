/*
 * Checks save groups: saves made while a scope is open are held, and the outermost scope's end
 * writes them together. The tests work on two live records reached through fresh handles, and
 * judge the result by the file names in the data folder and by what a load reads back. Operations
 * that await keep a group open across frames, which lets a test save from outside in the meantime.
 * The clocked file system supplies the write failures.
 */
using Engine.Async;
using Engine.Core;
using Engine.Storage;
using Framework.Tests.Support;
using Quorvanta.Save.Runtime;

namespace Framework.Tests.save;

/// <summary>Records that reach the disk together: the main-thread scope that holds saves and writes them as one group.</summary>
public sealed class SaveGroupTests : HeadlessFrameworkTest
{
    private readonly ClockedFileSystem _fs = new();
    /// <summary>
    /// The handles' getters return these same objects, so a change made after Save but before the
    /// scope ends is part of what gets written.
    /// </summary>
    private readonly CounterState _first = new() { count = 1, version = 2 };
    private readonly CounterState _second = new() { count = 1, version = 2 };

    public SaveGroupTests() => Scrivo.Store = new ScrivoStore(Game.DataPath, _fs);

    private StateReference<CounterState> First => new("firstState", () => _first);

    private StateReference<CounterState> Second => new("secondState", () => _second);

    /// <summary>
    /// Reads the count back from disk. The getter throws, so the value cannot come from the live
    /// record by mistake.
    /// </summary>
    private static int Stored(string key) =>
        new StateReference<CounterState>(key, () => throw new InvalidOperationException()).LoadOrMigrateState().count;

    /// <summary>
    /// Runs the action on another thread and waits for it. An exception escaping the action would
    /// be unhandled on that thread, so a caller expecting one must catch it inside.
    /// </summary>
    private static void OnAWorker(Action action)
    {
        var worker = new Thread(() => action());
        worker.Start();
        worker.Join();
    }

    /// <summary>
    /// The folder does not exist until something is written, so a missing folder counts as no
    /// files. Ordinal sorting keeps the expected lists stable.
    /// </summary>
    private string[] Files => Directory.Exists(Game.DataPath) ? Directory.GetFiles(Game.DataPath).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray() : [];

    [Fact]
    public void Saves_inside_a_scope_are_held_and_written_together_as_they_are_at_its_end()
    {
        using (SaveGroup.Begin())
        {
            _first.count = 2;
            First.Save();
            using (SaveGroup.Begin())
            {
                Second.Save();
                First.Save();
            }
            Assert.Empty(Files); // the inner scope's end writes nothing
            // These values are set after the last Save calls and must still reach the disk: the
            // files end up with 3 and 4, not the 2 and 1 present when Save was called.
            _first.count = 3;
            _second.count = 4;
            Assert.True(SaveGroup.IsAnyOpen);
        }

        Assert.False(SaveGroup.IsAnyOpen);
        Assert.Equal((3, 4), (Stored("firstState"), Stored("secondState")));
        Assert.Equal(["firstState", "secondState"], Files);
        Assert.Contains("Saved the group of firstState, secondState.", Log.At(LogLevel.Debug));
        First.Save(); // no group open: written at once, into the other file
        Assert.Equal(["firstState", "firstState.backup", "secondState"], Files);
    }

    // An operation that awaits while its group is open: saves of its keys from elsewhere wait for the group, saves
    // of other keys, a write-ahead record and the background worker's copies are written at once.
    [Fact]
    public void While_an_operation_awaits_its_keys_are_written_only_with_its_group()
    {
        var third = new CounterState { count = 5, version = 2 };
        // The operation runs synchronously up to its first await, so when this call returns its
        // group is already open and holds firstState.
        var operation = Operation();
        Assert.Equal(["firstState"], SaveGroup.HeldKeys.Select(k => Path.GetFileName(k)));

        First.Save();  // a pause save, outside the operation's flow
        Second.Save();
        // The inner group is disposed before the outside scope, and its record is written then
        // instead of waiting for the operation's group.
        using (SaveGroup.Outside())
        {
            using var inner = SaveGroup.Begin();
            new StateReference<CounterState>("thirdState", () => third).Save();
        }
        OnAWorker(() => new StateReference<CounterState>("fourthState", () => third).Save());
        Assert.Equal(["fourthState", "secondState", "thirdState"], Files);

        // Finishing the operation disposes its scope. The count of 9 was set after the await with
        // no further Save, and is written because the group takes the record as it is at the end.
        Game.Run(operation);
        Assert.Equal(["firstState", "fourthState", "secondState", "thirdState"], Files);
        Assert.Equal(9, Stored("firstState"));
        Assert.False(SaveGroup.IsAnyOpen);

        async Task Operation()
        {
            using var scope = SaveGroup.Begin();
            _first.count = 8;
            First.Save();
            await Frames.NextFrame();
            _first.count = 9;
        }
    }

    [Fact]
    public void The_quit_save_writes_what_open_groups_hold()
    {
        var scope = SaveGroup.Begin();
        First.Save();

        // Writes what is held without closing the scope: the group stays open, so the next save is
        // held again until End.
        Assert.True(SaveGroup.CommitAllOpen());

        Assert.Equal(["firstState"], Files);
        Assert.True(SaveGroup.IsAnyOpen);
        Second.Save();
        Assert.True(scope.End());
        Assert.Equal(["firstState", "secondState"], Files);
    }

    // An operation whose group holds a key of another operation's open group joins it: neither lands half done.
    [Fact]
    public void A_group_that_shares_a_key_with_an_open_group_lands_with_it()
    {
        // Leaves a group open that holds firstState. The group below saves that key too, so its
        // own end writes nothing and both files appear when the operation finishes.
        var operation = Operation();

        using (SaveGroup.Begin())
        {
            Second.Save();
            First.Save();
        }

        Assert.Empty(Files);
        Game.Run(operation);
        Assert.Equal(["firstState", "secondState"], Files);

        async Task Operation()
        {
            using var scope = SaveGroup.Begin();
            First.Save();
            await Frames.NextFrame();
        }
    }

    [Fact]
    public void A_group_that_cannot_be_written_reports_it_and_each_record_tries_its_file_again()
    {
        First.Save();
        _fs.WriteFailure = ClockedFileSystem.DiskFull(112);
        var scope = SaveGroup.Begin();
        _first.count = 2;
        // The First property builds a new handle on each read, so one is kept here to make the
        // failed save and its retry go through the same handle.
        var held = First;
        held.Save();
        Second.Save();

        Assert.False(scope.End());

        Assert.Contains("SaveGroup: the group of firstState, secondState could not be written.", Log.At(LogLevel.Error));
        Assert.IsType<DiskFullException>(Log.Exceptions.Last());
        Assert.Equal(["firstState"], Files);
        _fs.WriteFailure = null;
        // The first save went to firstState, so the group's turn was the backup; the retry aims at
        // that same file and stores the count of 2.
        held.Save();
        Assert.Contains("Attempting to save state firstState to file firstState.backup after previous failure.", Log.At(LogLevel.Warning));
        Assert.Equal(2, Stored("firstState"));
    }

    [Fact]
    public void A_group_is_opened_on_the_main_thread_only()
    {
        Exception? failure = null;
        // The exception is caught on the worker itself and carried back through the captured
        // variable.
        OnAWorker(() => failure = Record.Exception(() => SaveGroup.Begin()));
        Assert.IsType<InvalidOperationException>(failure);
    }
}
