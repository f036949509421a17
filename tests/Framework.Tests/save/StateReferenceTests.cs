/*
 * Checks how one record is kept in two files, a main file and a backup: which one a load reads,
 * which one the next save writes, and what happens when either is old, damaged, unreadable or
 * cannot be written. Most tests save a few counts, change files or file times by hand, call
 * SaveFileLedger.Forget to imitate a new start, then load and save again. The count shows which
 * file was read, because each save stores a different one; 7 is the default. The log is also
 * evidence, since the order of saved files is read from its debug lines.
 */
using Engine.Core;
using Engine.Storage;
using Framework.Tests.Support;
using Quorvanta.Save.Runtime;

namespace Framework.Tests.save;

public sealed class StateReferenceTests : HeadlessFrameworkTest
{
    private const string Key = "counterState";
    private const string Backup = "counterState.backup";
    private readonly ClockedFileSystem _fs = new();
    /// <summary>
    /// Handles read this field through their getter at the time of saving, so replacing the object
    /// changes what the next save writes.
    /// </summary>
    private CounterState _current = new() { count = 1, version = 2 };

    public StateReferenceTests() => Scrivo.Store = new ScrivoStore(Game.DataPath, _fs);

    /// <summary>
    /// Builds a new handle on each call, so the alternation between files has to survive without
    /// one being kept.
    /// </summary>
    private StateReference<CounterState> Handle() => new(Key, () => _current);

    private string PathOf(string file) => Scrivo.Store.PathOf(file);

    /// <summary>
    /// Takes the file names from the debug lines by cutting off the common prefix, which gives the
    /// targets in the order they were saved.
    /// </summary>
    private List<string> SavedFiles => Logged(LogLevel.Debug, "Saving state counterState to file ")
        .Select(line => line["Saving state counterState to file ".Length..]).ToList();

    private void SaveValue(int count)
    {
        _current = new CounterState { count = count, version = 2 };
        Handle().Save();
    }

    /// <summary>
    /// Loads one named file directly, bypassing the choice between the two, so a test can see what
    /// each of them holds.
    /// </summary>
    private static int Stored(string file) => Scrivo.Load<CounterState?>(Key, file, null)!.count;

    [Fact]
    public void Without_files_a_load_gives_defaults_and_saves_alternate_between_the_two_files()
    {
        var loaded = Handle().LoadOrMigrateState();

        Assert.Equal((7, 2), (loaded.count, loaded.version));
        Assert.Single(Logged(LogLevel.Warning, "No save files found for state counterState. Returning default value."));

        // Counts 1 and 3 go to the main file, 2 and 4 to the backup, which leaves 3 and 4 stored.
        for (var i = 1; i <= 4; i++) SaveValue(i);

        Assert.Equal([Key, Backup, Key, Backup], SavedFiles);
        Assert.Equal((3, 4), (Stored(Key), Stored(Backup)));
        Assert.Equal(4, Handle().LoadOrMigrateState().count);
        Assert.Empty(Log.At(LogLevel.Error));
    }

    /// <summary>A file as builds before save counters and checksums wrote it.</summary>
    private void WriteOldFormat(string file, int count)
    {
        // No save has run yet in these tests, so the folder has to be made first.
        Directory.CreateDirectory(Game.DataPath);
        File.WriteAllText(PathOf(file),
            "{\"counterState\":{\"__type\":\"" + ScrivoTypes.NameOf<CounterState>() + "\",\"version\":2,\"count\":" + count + ",\"notes\":[]}}");
    }

    // Files without save counters (written by older builds) keep the order by file time.
    [Theory]
    [InlineData(0, 0, Backup, Backup)]
    [InlineData(1, 0, Key, Backup)]
    [InlineData(0, 1, Backup, Key)]
    public void Files_without_counters_are_read_newest_first_by_time_and_the_older_one_written(int mainLater, int backupLater, string readFirst, string written)
    {
        // The main file holds 1 and the backup 2, so the loaded count tells which was read. With
        // the main file one second later, 1 is loaded and the backup written; with equal times the
        // backup is both read and written.
        WriteOldFormat(Key, 1);
        WriteOldFormat(Backup, 2);
        var time = new DateTime(2026, 5, 1, 0, 0, 0, DateTimeKind.Utc);
        _fs.SetTime(PathOf(Key), time.AddSeconds(mainLater));
        _fs.SetTime(PathOf(Backup), time.AddSeconds(backupLater));

        var loaded = Handle().LoadOrMigrateState();
        SaveValue(3);

        Assert.Equal(readFirst == Key ? 1 : 2, loaded.count);
        Assert.Equal("Loading counterState state from disk: " + readFirst, Logged(LogLevel.Debug, "Loading counterState").First());
        Assert.Equal(written, SavedFiles.Last());
        Assert.Empty(Log.At(LogLevel.Error));
    }

    // A clock set an hour ahead for one save, or two saves within one tick of the file times: the save
    // counters keep the alternation and the next start loads the newest save.
    [Theory]
    [InlineData(3600, 0)]
    [InlineData(0, 0)]
    [InlineData(0, -3600)]
    public void Save_counters_order_the_files_whatever_their_times(int mainOffset, int backupOffset)
    {
        // Count 1 is in the main file and 2 in the backup, so the third save belongs in the main
        // file even when the times set below make that file look an hour newer.
        SaveValue(1);
        SaveValue(2);
        var time = new DateTime(2026, 5, 1, 0, 0, 0, DateTimeKind.Utc);
        _fs.SetTime(PathOf(Key), time.AddSeconds(mainOffset));
        _fs.SetTime(PathOf(Backup), time.AddSeconds(backupOffset));

        SaveValue(3);
        SaveFileLedger.Forget(); // the next start
        Assert.Equal(3, Handle().LoadOrMigrateState().count);
        SaveValue(4);
        // Forgotten once more, so that the last load also has to order the files by what is on
        // disk.
        SaveFileLedger.Forget();

        Assert.Equal(4, Handle().LoadOrMigrateState().count);
        Assert.Equal([Key, Backup, Key, Backup], SavedFiles);
        Assert.Equal((3, 4), (Stored(Key), Stored(Backup)));
    }

    [Fact]
    public void A_file_from_before_counters_counts_as_older_than_one_with_a_counter()
    {
        WriteOldFormat(Key, 5);
        _fs.SetTime(PathOf(Key), new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc)); // stamped far ahead
        SaveValue(6); // the first save of this build goes to the backup (the main file is newer by time)
        SaveFileLedger.Forget();

        // The main file's 2030 time does not help it: the backup has a counter, so 6 is loaded and
        // the next save goes to the main file.
        Assert.Equal(6, Handle().LoadOrMigrateState().count);
        SaveValue(7);

        Assert.Equal([Backup, Key], SavedFiles);
    }

    // Damage that leaves valid JSON: a changed digit, a dropped member, a checksum renamed away or removed with
    // a digit changed beside it, another record's entry under the key (carrying a higher save counter). The
    // load takes the other file, and the next save replaces the damaged one, never the good one.
    [Theory]
    [InlineData("digit changed")]
    [InlineData("member dropped")]
    [InlineData("checksum renamed")]
    [InlineData("checksum made an earlier build's")]
    [InlineData("checksum removed")]
    [InlineData("another record")]
    public void A_damaged_entry_falls_back_to_the_other_file_which_is_never_written_over(string damage)
    {
        // The backup gets the second save, so it is the newer file and would be read first if the
        // damage went unnoticed.
        SaveValue(1);
        SaveValue(2);
        var text = File.ReadAllText(PathOf(Backup));
        // Four of the edits also turn the count from 2 to 9, so accepting the damaged entry would
        // show as 9. The expected result is 1, from the main file.
        File.WriteAllText(PathOf(Backup), damage switch
        {
            "digit changed" => text.Replace("\"count\":2", "\"count\":9"),
            "member dropped" => text.Replace(",\"notes\":[]", ""),
            "checksum renamed" => System.Text.RegularExpressions.Regex.Replace(text, "\"__(check|sum)\"", "\"__chk\"").Replace("\"count\":2", "\"count\":9"),
            "checksum made an earlier build's" => text.Replace("\"__check\"", "\"__sum\"").Replace("\"count\":2", "\"count\":9"),
            "checksum removed" => System.Text.RegularExpressions.Regex.Replace(text, "\"__(check|sum)\":\"[0-9a-f]+\",", "").Replace("\"count\":2", "\"count\":9"),
            _ => AnotherRecordUnderTheKey(),
        });
        // Taken after the damage is done, because the "another record" case overwrites the main
        // file for a while and then restores it.
        var mainText = File.ReadAllText(PathOf(Key));
        SaveFileLedger.Forget();

        var loaded = Handle().LoadOrMigrateState();
        SaveValue(3);

        Assert.Equal(1, loaded.count);
        Assert.Equal(mainText, File.ReadAllText(PathOf(Key)));
        Assert.Equal(3, Stored(Backup));
        // A damaged entry must not pass for one with an outdated type tag, which would be migrated
        // and so written back.
        Assert.DoesNotContain(Log.At(LogLevel.Debug), l => l!.StartsWith("Migrating", StringComparison.Ordinal));
        SaveFileLedger.Forget();
        Assert.Equal(3, Handle().LoadOrMigrateState().count);
    }

    // The text of the backup file had another record type been saved under this key, later than this one.
    private string AnotherRecordUnderTheKey()
    {
        // The main file is set aside because the four saves below alternate over both files.
        // Restoring it afterwards leaves only the backup holding the other record.
        var main = File.ReadAllText(PathOf(Key));
        var other = new StateReference<OtherCounterState>(Key, () => new OtherCounterState { count = 9 });
        for (var i = 0; i < 4; i++) other.Save();
        File.WriteAllText(PathOf(Key), main);
        return File.ReadAllText(PathOf(Backup));
    }

    // Entries that hold none of the record's members (only the tag, or the library's members too): a default
    // record, not one of bare field values, and one good file still wins over such an entry.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Empty_entries_give_the_record_s_defaults(bool bothEmpty)
    {
        // One save fills only the main file, with 4. With just the backup empty, 4 is loaded; with
        // both empty, the defaults 7 and 2.
        SaveValue(4);
        var empty = "{\"counterState\":{\"__type\":\"" + ScrivoTypes.NameOf<CounterState>() + "\"}}";
        File.WriteAllText(PathOf(Backup), empty);
        if (bothEmpty) File.WriteAllText(PathOf(Key), empty);

        var loaded = Handle().LoadOrMigrateState();

        Assert.Equal(bothEmpty ? (7, 2) : (4, 2), (loaded.count, loaded.version));
        Assert.NotNull(loaded.notes);
    }

    // A read failure is not a missing file: the file is kept, never migrated and never written over, and the
    // owner can see it was unreadable; a failure that passes within the read attempts costs nothing.
    [Fact]
    public void A_file_that_cannot_be_read_is_kept_and_never_written_over()
    {
        SaveValue(1);
        SaveValue(2);
        var backupText = File.ReadAllText(PathOf(Backup));
        SaveFileLedger.Forget();
        // From here reads of the backup, the newer file, fail, so the load falls back to the main
        // file's 1.
        _fs.ReadFailures.Fail(PathOf(Backup));

        var loaded = Handle().LoadOrMigrateState();
        // Both saves go to the main file, since the unreadable backup may not be replaced;
        // alternation is suspended and the main file ends with 4.
        SaveValue(3);
        SaveValue(4);

        Assert.Equal(1, loaded.count);
        Assert.Equal([PathOf(Backup)], SaveFileLedger.UnreadableFiles);
        Assert.Equal(backupText, File.ReadAllText(PathOf(Backup)));
        Assert.Equal(4, Stored(Key));
        Assert.DoesNotContain(Log.At(LogLevel.Debug), l => l!.StartsWith("Migrating"));

        // With both files unreadable the load gives the default 7, and the save of 5 is refused
        // with an error instead of replacing either file.
        _fs.ReadFailures.Fail(PathOf(Key));
        SaveFileLedger.Forget();
        Assert.Equal(7, Handle().LoadOrMigrateState().count);
        SaveValue(5);
        Assert.Contains("Not saving state counterState: neither of its save files could be read at the last load, and both are kept as they are.", Log.At(LogLevel.Error));
        Assert.Equal(backupText, File.ReadAllText(PathOf(Backup)));

        // Zero failures makes the main file readable again. The backup fails one time fewer than
        // the allowed attempts, so its last attempt succeeds, and the main file's 4 wins as the
        // newest.
        _fs.ReadFailures.Fail(PathOf(Key), 0);
        _fs.ReadFailures.Fail(PathOf(Backup), StateReference<CounterState>.ReadAttempts - 1);
        SaveFileLedger.Forget();
        Assert.Equal(4, Handle().LoadOrMigrateState().count);
        Assert.Empty(SaveFileLedger.UnreadableFiles);
    }

    // An unreadable file older by time than the one loaded holds nothing later: the owner's load is not held
    // back, and the file is still never written over.
    [Fact]
    public void An_unreadable_older_file_does_not_hold_the_load_back_and_is_still_kept()
    {
        // The clocked file system stamps each write a second later, so the main file, saved first,
        // is the older one by time.
        SaveValue(1);
        SaveValue(2);
        var mainText = File.ReadAllText(PathOf(Key));
        SaveFileLedger.Forget();
        _fs.ReadFailures.Fail(PathOf(Key));

        Assert.Equal(2, Handle().LoadOrMigrateState().count);
        // The turn would be the main file's, but it is unreadable, so this save replaces the
        // backup that was just loaded.
        SaveValue(3);

        Assert.Empty(SaveFileLedger.UnreadableFiles);
        Assert.Equal(mainText, File.ReadAllText(PathOf(Key)));
        Assert.Equal(3, Stored(Backup));
    }

    [Fact]
    public void A_handle_over_a_copy_skips_its_save_when_the_key_was_saved_after_the_copy()
    {
        SaveValue(1);
        var copy = new StateReference<CounterState>(Key, () => new CounterState { count = 2, version = 2 });
        // The key's write generation is noted here. The save of 3 below moves it on, and the copy
        // can then tell that its data is out of date.
        copy.SkipIfSavedSince(StateReference<CounterState>.WriteGenerationOf(Key));
        SaveValue(3); // a newer save lands first

        copy.Save();

        Assert.Equal(3, Handle().LoadOrMigrateState().count);
        Assert.Contains("Skipped saving state counterState: it was saved after this copy was made.", Log.At(LogLevel.Debug));

        // Noting the generation again, with no save in between, lets the copy through: its 2 is
        // written and becomes the newest record.
        copy.SkipIfSavedSince(StateReference<CounterState>.WriteGenerationOf(Key));
        copy.Save();
        Assert.Equal(2, Handle().LoadOrMigrateState().count);
    }

    [Fact]
    public void A_named_pipe_in_place_of_a_save_file_is_not_read()
    {
        // There is no mkfifo on Windows, so the test returns there without checking anything.
        if (OperatingSystem.IsWindows()) return;
        SaveValue(1);
        // The mode bits give the owner read and write access only, and a return value of 0 means
        // the pipe was created.
        Assert.Equal(0, mkfifo(PathOf(Backup), 0b110_000_000));

        var loaded = Handle().LoadOrMigrateState(); // would wait for a writer if the pipe were opened normally
        SaveValue(2);

        Assert.Equal(1, loaded.count);
        Assert.Equal(2, Stored(Backup));
        // A non-zero length and no link target show that the save put an ordinary file where the
        // pipe was.
        Assert.True(File.ResolveLinkTarget(PathOf(Backup), false) == null && new FileInfo(PathOf(Backup)).Length > 0);
    }

    /// <summary>
    /// The library is bound at the first call, not at load, so this declaration does no harm on
    /// Windows, where the test returns before calling it.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    [Fact]
    public void A_corrupt_newer_file_falls_back_to_the_older_one_without_writing()
    {
        SaveValue(1);
        SaveValue(2);
        File.WriteAllText(PathOf(Backup), "{not json");

        var loaded = Handle().LoadOrMigrateState();

        Assert.Equal(1, loaded.count);
        // One bad file gives two errors and two exceptions: first the load fails, then the attempt
        // to migrate the file fails as well. Neither may write to it, as the last assertion
        // checks.
        Assert.Equal(
            ["Failed to load state counterState.", "Failed to migrate Scrivo file counterState.backup. Returning default value."],
            Log.At(LogLevel.Error));
        Assert.Equal("Loaded state counterState from disk: counterState", Log.At(LogLevel.Debug).Last());
        Assert.Equal(2, Log.Exceptions.Count);
        Assert.Equal("{not json", File.ReadAllText(PathOf(Backup)));
    }

    [Fact]
    public void When_every_file_fails_the_load_gives_defaults()
    {
        SaveValue(1);
        SaveValue(2);
        // With neither file parsable there is nothing to fall back to, so the default count of 7
        // is returned.
        File.WriteAllText(PathOf(Key), "garbage");
        File.WriteAllText(PathOf(Backup), "garbage");

        Assert.Equal(7, Handle().LoadOrMigrateState().count);
        Assert.Equal("Failed to load state counterState from disk. Returning default value.", Log.At(LogLevel.Error).Last());
    }

    [Theory]
    [InlineData(Key)]
    [InlineData(Backup)]
    public void A_stale_type_tag_is_migrated_in_place_and_loaded(string file)
    {
        // Only the file under test is created. Its text is spaced by hand, so finding the tag
        // below without a space after the colon proves that the file was rewritten.
        Directory.CreateDirectory(Game.DataPath);
        File.WriteAllText(PathOf(file), """
            { "counterState": { "__type": "Brewnix.Legacy.CounterStateV1", "version": 2, "count": 5, "notes": ["a"] } }
            """);
        var tag = ScrivoTypes.NameOf<CounterState>();

        var loaded = Handle().LoadOrMigrateState();

        Assert.Equal(5, loaded.count);
        Assert.Equal(["a"], loaded.notes);
        Assert.Contains("Migrating Scrivo file " + file + " from type Brewnix.Legacy.CounterStateV1 to type " + tag, Log.At(LogLevel.Debug));
        var text = File.ReadAllText(PathOf(file));
        Assert.Contains("\"__type\":\"" + tag + "\"", text);
        Assert.DoesNotContain("\n", text);

        // The second load finds the current tag and has nothing to migrate, so the number of
        // errors must stay as it was.
        var errorsBefore = Log.At(LogLevel.Error).Count();
        Assert.Equal(5, Handle().LoadOrMigrateState().count);
        Assert.Equal(errorsBefore, Log.At(LogLevel.Error).Count());
    }

    [Theory]
    [InlineData(39, true)]
    [InlineData(112, true)]
    [InlineData(112, false)]
    public void A_disk_full_save_logs_both_lines_tells_the_handler_and_is_retried(int code, bool withHandler)
    {
        var told = 0;
        var popups = 0;
        // Bound listeners take the place of the popup, and with no handler at all no popup is
        // requested either, so the popup count is 0 in each case.
        if (withHandler) new SceneObject("disk").AddComponent<DiskFullHandler>().OnDiskFull += () => told++;
        DiskFullHandler.ErrorPopupRequested += (_, _) => popups++;
        _fs.WriteFailure = ClockedFileSystem.DiskFull(code);
        var handle = Handle();

        handle.Save();

        Assert.Equal(
            ["Failed to save state counterState to file counterState due to disk full error.", "Failed to save state counterState to file counterState"],
            Log.At(LogLevel.Error));
        Assert.IsType<DiskFullException>(Assert.Single(Log.Exceptions));
        Assert.Equal((withHandler ? 1 : 0, 0), (told, popups));
        // The failed write leaves no file behind under the target name.
        Assert.False(File.Exists(PathOf(Key)));

        // The retry goes to the same file as the failed save, and only then does the alternation
        // move on, which gives main, main, backup. The one warning belongs to the retry; the save
        // after it counts as ordinary.
        _fs.WriteFailure = null;
        _current.count = 9;
        handle.Save();
        handle.Save();

        Assert.Equal(["Attempting to save state counterState to file counterState after previous failure."], Log.At(LogLevel.Warning));
        Assert.Equal([Key, Key, Backup], SavedFiles);
        Assert.Equal(9, Stored(Key));
    }

    [Theory]
    [InlineData("\u0001\u0002 not a save file", true)]
    [InlineData("[1, 2]", false)]
    public void A_corrupt_target_file_is_deleted_and_rewritten(string corrupt, bool standardFailure)
    {
        SaveValue(1);
        SaveValue(2);
        // After two saves the main file is the next target, so the corruption is met while saving,
        // not while loading.
        File.WriteAllText(PathOf(Key), corrupt);

        SaveValue(3);

        Assert.Equal(3, Stored(Key));
        // Keeps only the recovery's lines, with their levels, so that their order can be checked
        // apart from the ordinary save messages.
        var recovery = Log.Lines.Where(l => l.Message!.Contains("corrupted file") || l.Level == LogLevel.Warning).Select(l => (l.Level, l.Message)).ToList();
        Assert.Equal(
            [
                (LogLevel.Error, "Scrivo attempting to save state counterState over corrupted file counterState"),
                (LogLevel.Debug, "Scrivo successfully re-saved state counterState over corrupted file counterState"),
                (LogLevel.Warning, standardFailure
                    ? "Scrivo resolved the standard format failure (the file held no JSON data or encrypted data) when saving."
                    : "Scrivo resolved an unexpected format failure when saving."),
                (LogLevel.Warning, "Corrupted file contents:\n" + corrupt),
            ],
            recovery);
        Assert.IsType<ScrivoFormatException>(Assert.Single(Log.Exceptions));
        Assert.DoesNotContain(Log.At(LogLevel.Error), l => l!.StartsWith("Failed to save state"));

        // The recovered save counted as a success, so the next one must not be announced as a
        // retry.
        SaveValue(4);
        Assert.DoesNotContain(Log.At(LogLevel.Warning), l => l!.Contains("after previous failure"));
    }

    [Fact]
    public void A_record_the_library_cannot_store_is_logged_with_its_data_and_the_save_fails()
    {
        // The first record can still be turned into text for the log; the second cannot, so a
        // fixed note stands where its data would be.
        AssertTypeCastFailure(new TagClashState(), "{\"__type\":\"mine\"}");
        AssertTypeCastFailure(new UnwritableState(), "(Serializing the data for review failed.)");
    }

    private void AssertTypeCastFailure<T>(T record, string data) where T : StateDtoWithDefault<T>, new()
    {
        // Using the type name as the key gives each record its own file and lets its log lines be
        // picked out from those of the other call.
        var key = typeof(T).Name;
        var handle = new StateReference<T>(key, () => record);

        handle.Save();
        // The second save shows that the target stays the same after a failure: the warning names
        // the main file again, not the backup.
        handle.Save();

        Assert.Equal(
            ["Scrivo failed to serialize " + key + " to file " + key + "; data:\n" + data, "Failed to save state " + key + " to file " + key],
            Log.At(LogLevel.Error).Where(l => l!.Contains(key)).Take(2));
        Assert.IsType<ScrivoTypeCastException>(Log.Exceptions.Last());
        Assert.Contains("Attempting to save state " + key + " to file " + key + " after previous failure.", Log.At(LogLevel.Warning));
        Assert.False(File.Exists(PathOf(key)));
    }

    [Fact]
    public void A_file_without_an_entry_under_the_key_counts_as_failed_and_the_other_file_is_read()
    {
        SaveValue(1);
        SaveValue(2);
        Scrivo.WriteRaw(Backup, "{}"); // the newer file, now without the record

        Assert.Equal(1, Handle().LoadOrMigrateState().count);
        Assert.Contains("Save file counterState.backup holds no entry for state counterState.", Log.At(LogLevel.Warning));

        // The main file now has only an entry under another key, so neither file yields the record
        // and the default is returned.
        Scrivo.WriteRaw(Key, "{\"somethingElse\":{\"__type\":\"System.Int32\",\"__value\":1}}");
        Assert.Equal(7, Handle().LoadOrMigrateState().count);
        Assert.Equal("Failed to load state counterState from disk. Returning default value.", Log.At(LogLevel.Error).Last());
    }

    private sealed class BlockingReference(string key, Func<CounterState> getter, ManualResetEventSlim entered, ManualResetEventSlim gate)
        : StateReference<CounterState>(key, getter)
    {
        /// <summary>
        /// Runs inside Save while the key is held: it signals that the save has got this far, then
        /// blocks until the gate opens. The ten-second limit keeps a failing test from hanging.
        /// </summary>
        protected override void PreSave()
        {
            entered.Set();
            gate.Wait(TimeSpan.FromSeconds(10));
        }
    }

    [Fact]
    public void A_save_that_finds_the_key_being_written_by_another_thread_waits_and_then_writes()
    {
        using var entered = new ManualResetEventSlim();
        using var gate = new ManualResetEventSlim();
        var older = new CounterState { count = 1, version = 2 };
        var newer = new CounterState { count = 2, version = 2 };
        var first = new Thread(() => new BlockingReference(Key, () => older, entered, gate).Save());
        var second = new Thread(() => new StateReference<CounterState>(Key, () => newer).Save());

        first.Start();
        // The second save may start only once the first is known to hold the key; otherwise either
        // could come first.
        Assert.True(entered.Wait(TimeSpan.FromSeconds(10)));
        second.Start();
        // Waits until the second thread is blocked or has ended. Being still alive then means it
        // is waiting for the key, so the gate can be opened.
        SpinWait.SpinUntil(() => (second.ThreadState & ThreadState.WaitSleepJoin) != 0 || !second.IsAlive, TimeSpan.FromSeconds(10));
        Assert.True(second.IsAlive, "the second save returned while the first still held the key");
        gate.Set();
        first.Join();
        second.Join();

        // Neither save was dropped, and the one that waited wrote last, so its count of 2 is what
        // a load finds.
        Assert.Equal(2, SavedFiles.Count);
        Assert.Equal(2, Handle().LoadOrMigrateState().count);
        Assert.Empty(Log.At(LogLevel.Error));
    }
}
