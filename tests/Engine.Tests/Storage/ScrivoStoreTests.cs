/*
 * Checks ScrivoStore, which keeps keyed, type-tagged JSON entries in the files of one data folder,
 * together with its type registry and static facade. A test saves through the store or writes a
 * file's text itself, then loads the value back, in places after a restart or through a second
 * store. Damage is made by editing the text, and full disks and crashes by a FaultyFileSystem; the
 * tests then look at the exception and at the bytes left on disk. The type registry is static, so
 * a test that writes raw text registers a record first where the outcome depends on its tag being
 * known.
 */
using System.Text;
using System.Text.Json;
using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>
/// xUnit builds a new instance for each test case, so each case, theory rows included, gets its own
/// empty folder and a registry that was just reset.
/// </summary>
public sealed class ScrivoStoreTests : IDisposable
{
    private readonly StorageTestFolder _folder = new();
    /// <summary>
    /// Assigned in the constructor, after the _folder initializer has reset the statics and created
    /// the folder that the store needs.
    /// </summary>
    private readonly ScrivoStore _store;

    public ScrivoStoreTests() => _store = new ScrivoStore(_folder.Path);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Values_round_trip_across_a_restart_in_the_tagged_layout()
    {
        // The extra 1,234,567 ticks are 0.1234567 s, so a format that keeps only milliseconds
        // would fail the comparison below.
        var visit = new DateTime(2025, 11, 3, 9, 30, 15, DateTimeKind.Local).AddTicks(1234567);
        // Values chosen to show loss: long.MaxValue does not fit a double exactly, Caramel has a
        // number that differs from its position, and a stock of 0 must stay an entry rather than
        // vanish.
        var record = new CafeRecord
        {
            Level = 12, Coins = long.MaxValue, Flavour = Flavour.Caramel, Items = ["cup", "pot"],
            Stock = { ["beans"] = 3, ["milk"] = 0 }, LastVisit = visit, Ratio = 0.1f, Name = "Ada",
        };
        // Four saves go to one file, so each later save has to keep the entries written before it.
        _store.Save("userState", record, "userState");
        _store.Save("box", new Box<CafeRecord> { Value = record, Count = 2 }, "userState");
        _store.Save("count", 42, "userState");
        _store.Save("list", new List<long> { long.MinValue, 1 }, "userState");

        _folder.Restart(); // the type registry starts empty again
        var store = new ScrivoStore(_folder.Path);
        // Nothing is registered by hand after the restart, so asking for CafeRecord must be enough
        // to make its default tag readable.
        var loaded = store.Load<CafeRecord>("userState", "userState", null!);
        var box = store.Load<Box<CafeRecord>>("box", "userState", null!);

        foreach (var r in new[] { loaded, box.Value })
        {
            Assert.Equal((12, long.MaxValue, Flavour.Caramel, 0.1f, "Ada"), (r.Level, r.Coins, r.Flavour, r.Ratio, r.Name));
            Assert.Equal(["cup", "pot"], r.Items);
            Assert.Equal(new Dictionary<string, int> { ["beans"] = 3, ["milk"] = 0 }, r.Stock);
            Assert.Equal(visit, r.LastVisit);
            // DateTime equality compares ticks and ignores Kind, so the kind needs a check of its
            // own.
            Assert.Equal(DateTimeKind.Local, r.LastVisit.Kind);
        }
        Assert.Equal(2, box.Count);
        Assert.Equal(42, store.Load("count", "userState", 0));
        Assert.Equal([long.MinValue, 1], store.Load<List<long>>("list", "userState", null!));

        var text = File.ReadAllText(_folder.File("userState"));
        // The whole file is a single line, however many entries it holds.
        Assert.DoesNotContain('\n', text);
        using var document = JsonDocument.Parse(text);
        var entry = document.RootElement.GetProperty("userState");
        Assert.Equal("__type", entry.EnumerateObject().First().Name);
        Assert.Equal("Engine.Tests.Storage.CafeRecord", entry.GetProperty("__type").GetString());
        // GetRawText would include quotes around a string, so this proves that the long is a bare
        // JSON number with all its digits.
        Assert.Equal("9223372036854775807", entry.GetProperty("Coins").GetRawText());
        // Enums are stored by their declared number: Caramel is 7, although it is the third
        // member.
        Assert.Equal(7, entry.GetProperty("Flavour").GetInt32());
        Assert.Equal("Engine.Tests.Storage.Box<Engine.Tests.Storage.CafeRecord>",
            document.RootElement.GetProperty("box").GetProperty("__type").GetString());
        // A plain number has no members to sit beside the tag, so it is wrapped in an object with
        // the number under __value.
        var count = document.RootElement.GetProperty("count");
        Assert.Equal(["__type", "__check", "__value"], count.EnumerateObject().Select(m => m.Name));
        Assert.Equal(64, count.GetProperty("__check").GetString()!.Length);
    }

    // Valid JSON that was changed after its write fails the checksum stored beside the type tag, which covers
    // the key and the tag too: a changed digit, a dropped member, an entry moved under another key or retagged
    // to another record, and a counter whose checksum was renamed away.
    [Theory]
    [InlineData("\"Level\":12", "\"Level\":13")]
    [InlineData(",\"Ratio\":0.1", "")]
    [InlineData("\"Ada\"", "\"Bob\"")]
    [InlineData("{\"userState\":", "{\"vipState\":")]
    [InlineData("Engine.Tests.Storage.CafeRecord", "Engine.Tests.Storage.OtherRecord")]
    [InlineData("\"__check\"", "\"__sum\"")]
    [InlineData("\"__check\"", "\"__checked\"")]
    public void A_changed_entry_fails_its_checksum(string written, string changed)
    {
        // Text that the writer escapes reads back intact.
        var escaped = new CafeRecord { Name = "<caf\u00e9> \"\ud83c\udf70\" \\ \u0001" };
        // Kept in a file of its own, so the file edited below holds a single entry and the
        // replacement touches nothing else.
        _store.Save("escaped", escaped, "other");
        Assert.Equal(escaped.Name, _store.Load<CafeRecord>("escaped", "other", null!).Name);
        // Makes the retagged case name a known record, so that it fails on its checksum and not on
        // an unknown tag.
        ScrivoTypes.Register<OtherRecord>();

        var record = new CafeRecord { Level = 12, Name = "Ada", Ratio = 0.1f, Items = ["cup"] };
        _store.Save("userState", record, "userState", saveCounter: 41);
        // The intact counter reads back first, which shows that the failures below come from the
        // edit alone.
        Assert.Equal(41, _store.ReadSaveCounter("userState", "userState"));
        var text = File.ReadAllText(_folder.File("userState"));
        // Replace does nothing when the text is absent, so a change in the written format shows up
        // here rather than as a missing exception.
        Assert.Contains(written, text);

        // Renaming __check to __sum makes the value count as the older body-only checksum, which
        // it does not match. Renaming it to __checked leaves a counter with no checksum, which is
        // refused as well.
        File.WriteAllText(_folder.File("userState"), text.Replace(written, changed));
        // Only the moved entry is looked up under its new key; the other edits leave the key as it
        // was.
        var key = changed.Contains("vipState") ? "vipState" : "userState";
        // Every registered record fits object, so a type mismatch cannot hide the checksum
        // failure.
        var damaged = Assert.Throws<ScrivoChecksumException>(() => _store.Load<object>(key, "userState", null!));
        Assert.Contains("checksum", damaged.Message);
        // The counter is covered too: reading it alone from a damaged entry throws instead of
        // returning 41.
        Assert.Throws<ScrivoChecksumException>(() => _store.ReadSaveCounter(key, "userState"));
    }

    // Entries written by earlier builds: without checksum and counter (before both existed), and with the
    // checksum over the body alone ("__sum") beside a counter.
    [Theory]
    [InlineData("{\"k\":{\"__type\":\"Engine.Tests.Storage.OtherRecord\",\"Level\":12}}", null)]
    [InlineData("{\"k\":{\"__type\":\"Engine.Tests.Storage.OtherRecord\",\"__sum\":\"3a678de62614a6cd57d5db4d908de14139c68224f8c76b37d17d655a9a436f96\",\"__save\":41,\"Level\":12}}", 41L)]
    public void Entries_of_earlier_builds_still_load_and_a_change_to_them_is_caught(string text, long? counter)
    {
        // The text is written directly and no save registers the record, so its tag is made known
        // here.
        ScrivoTypes.Register<OtherRecord>();
        File.WriteAllText(_folder.File("f"), text);

        Assert.Equal(12, _store.Load<OtherRecord>("k", "f", null!).Level);
        // An entry without a __save member gives null, which differs from a counter of 0.
        Assert.Equal(counter, _store.ReadSaveCounter<OtherRecord>("k", "f"));

        // The first entry has no checksum to compare with, so the checks on changed text apply
        // only to the second.
        if (counter == null) return;
        File.WriteAllText(_folder.File("f"), text.Replace("\"Level\":12", "\"Level\":13"));
        Assert.Throws<ScrivoChecksumException>(() => _store.Load<OtherRecord>("k", "f", null!));
        // Starts again from the unchanged text, so this entry has one difference only: its
        // checksum name is unknown while its counter remains, and that pairing is refused.
        File.WriteAllText(_folder.File("f"), text.Replace("\"__sum\"", "\"__sun\""));
        Assert.Throws<ScrivoChecksumException>(() => _store.Load<OtherRecord>("k", "f", null!));
    }

    /// <summary>
    /// The tag is valid and registered but Level is absent, so Load gives the caller's default
    /// instead of a new record with Level 0.
    /// </summary>
    [Fact]
    public void An_entry_holding_none_of_its_record_s_members_reads_as_missing()
    {
        ScrivoTypes.Register<OtherRecord>();
        File.WriteAllText(_folder.File("f"), "{\"k\":{\"__type\":\"Engine.Tests.Storage.OtherRecord\"}}");

        Assert.Null(_store.Load<OtherRecord?>("k", "f", null));
        var fallback = new OtherRecord { Level = 3 };
        // Same, not Equal: the caller gets its own fallback instance back.
        Assert.Same(fallback, _store.Load("k", "f", fallback));
    }

    // A type tag is rewritten only for an intact entry whose tag names no registered record type (a renamed
    // record); the rewritten entry stays intact. Another record's entry, or a damaged one, is left as it is.
    [Fact]
    public void A_type_migration_renews_the_checksum_and_refuses_other_records_and_damaged_entries()
    {
        // Registering under the old name makes Save write the tag "Old.Renamed"; the restart then
        // forgets that name, which leaves an intact entry with an unknown tag.
        ScrivoTypes.Register<RenamedRecord>("Old.Renamed");
        _store.Save("k", new RenamedRecord { Level = 5 }, "f", saveCounter: 3);
        // Kept for the damaged case at the end, because the migration below rewrites the file.
        var renamed = File.ReadAllText(_folder.File("f"));
        _folder.Restart(); // a later build, where the record has its new name
        var store = new ScrivoStore(_folder.Path);

        var heard = new List<string>();
        // MigrateType returns the tag it replaced and passes the old and the new name to the
        // callback.
        Assert.Equal("Old.Renamed", store.MigrateType<OtherRecord>("k", "f", (from, to) => heard.Add(from + " -> " + to)));

        Assert.Equal(["Old.Renamed -> Engine.Tests.Storage.OtherRecord"], heard);
        // Load and ReadSaveCounter both verify the checksum, which covers the tag, so their
        // success shows that it was computed anew for the new name.
        Assert.Equal(5, store.Load<OtherRecord>("k", "f", null!).Level);
        Assert.Equal(3, store.ReadSaveCounter<OtherRecord>("k", "f"));

        // Saving registers CafeRecord implicitly, so this tag names a known record and must not be
        // taken for a renamed one.
        store.Save("k", new CafeRecord { Level = 9 }, "g", saveCounter: 99);
        var other = File.ReadAllText(_folder.File("g"));
        Assert.Throws<ScrivoTypeCastException>(() => store.MigrateType<OtherRecord>("k", "g"));
        Assert.Throws<ScrivoTypeCastException>(() => store.ReadSaveCounter<OtherRecord>("k", "g"));
        Assert.Equal(other, File.ReadAllText(_folder.File("g")));

        // Puts back the entry from before the migration with one digit changed. Its tag is again
        // unregistered, as a migration requires, so the checksum is the only ground for refusal.
        File.WriteAllText(_folder.File("f"), renamed.Replace("\"Level\":5", "\"Level\":6"));
        Assert.Throws<ScrivoChecksumException>(() => store.MigrateType<OtherRecord>("k", "f"));
        // The refused migration leaves the damaged text on disk, still with Level 6.
        Assert.Contains("\"Level\":6", File.ReadAllText(_folder.File("f")));
    }

    [Fact]
    public void Save_files_are_owner_only_and_a_named_pipe_is_never_opened()
    {
        // Unix file modes and mkfifo do not exist on Windows, so the test ends there without
        // checking anything.
        if (OperatingSystem.IsWindows()) return;
        _store.Save("count", 1, "userState");
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(_folder.File("userState")));

        // 0b110_000_000 is octal 600, read and write for the owner. mkfifo returns 0 on success,
        // so a failed setup is noticed here.
        Assert.Equal(0, mkfifo(_folder.File("pipe"), 0b110_000_000));
        // Opening a pipe for reading blocks until a writer appears, so a store that opened it
        // would hang this test rather than fail it. Load reports the pipe as a format failure,
        // while ReadRaw lets the more specific exception through.
        Assert.Throws<ScrivoFormatException>(() => _store.Load("count", "pipe", 0));
        Assert.Throws<NotARegularFileException>(() => _store.ReadRaw("pipe"));
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    [Fact]
    public void A_missing_key_or_a_missing_file_gives_the_default()
    {
        var fallback = new OtherRecord { Level = -1 };
        _store.Save("a", new OtherRecord { Level = 1 }, "f");

        Assert.Same(fallback, _store.Load("b", "f", fallback));
        // The key "a" exists, but in another file, so keys are looked up per file.
        Assert.Same(fallback, _store.Load("a", "absent", fallback));
        Assert.True(_store.KeyExists("a", "f"));
        Assert.False(_store.KeyExists("b", "f"));
        Assert.False(_store.KeyExists("a", "absent"));
        // Loading from the absent file and asking it for a key did not create it.
        Assert.False(_store.FileExists("absent"));
    }

    /// <summary>
    /// The flag tells whether the message must say that the file holds no JSON data. It is false
    /// for text that parses but cannot be a store file: a root that is not an object, or a key
    /// given twice.
    /// </summary>
    public static TheoryData<byte[], bool> UnreadableFiles => new()
    {
        { [], true },
        { "  \n"u8.ToArray(), true },
        { "not json"u8.ToArray(), true },
        { "{\"k\": "u8.ToArray(), true },
        { "{\"k\":1}{"u8.ToArray(), true },
        { [0x8F, 0x12, 0xFF, 0x00, 0xC3, 0x28], true }, // binary, as encrypted data looks
        { "[1,2]"u8.ToArray(), false },
        { "\"text\""u8.ToArray(), false },
        { "{\"k\":1,\"k\":2}"u8.ToArray(), false },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_a_format_failure_and_stays_untouched(byte[] content, bool holdsNoJson)
    {
        File.WriteAllBytes(_folder.File("f"), content);

        // The default of 0 must not be returned here, or a damaged file would look the same as a
        // missing key.
        var failure = Assert.Throws<ScrivoFormatException>(() => _store.Load("k", "f", 0));

        Assert.Equal(holdsNoJson, failure.Message.Contains(ScrivoFormatException.NoJsonDataMessage));
        Assert.Equal("f", failure.FileName);
        // A save has to merge with the entries already in the file, so it refuses one it cannot
        // read instead of replacing it.
        Assert.Throws<ScrivoFormatException>(() => _store.Save("k", 1, "f"));
        Assert.Throws<ScrivoFormatException>(() => _store.KeyExists("k", "f"));
        Assert.Equal(content, File.ReadAllBytes(_folder.File("f")));
    }

    /// <summary>
    /// None of these entries has a checksum or a counter, so they get past the integrity check and
    /// fail on the tag or the shape.
    /// </summary>
    public static TheoryData<string> MisfittingEntries => new()
    {
        "{\"k\":{\"__type\":\"Engine.Tests.Storage.OtherRecord\",\"Level\":1}}", // another registered type
        "{\"k\":{\"__type\":\"Engine.Tests.Storage.Renamed\",\"Level\":1}}",     // a type the program does not know
        "{\"k\":{\"Level\":1}}",                                                   // no tag
        "{\"k\":{\"__type\":5,\"Level\":1}}",                                      // tag not a name
        "{\"k\":7}",                                                               // not an entry object
        "{\"k\":{\"__type\":\"Engine.Tests.Storage.CafeRecord\",\"Level\":\"twelve\"}}", // wrong shape
    };

    [Theory]
    [MemberData(nameof(MisfittingEntries))]
    public void An_entry_that_does_not_fit_the_type_is_a_type_cast_failure(string text)
    {
        // Makes the first entry's tag a known record, so that it is refused for being the wrong
        // type and not for being unknown.
        ScrivoTypes.Register<OtherRecord>();
        File.WriteAllText(_folder.File("f"), text);

        var failure = Assert.Throws<ScrivoTypeCastException>(() => _store.Load<CafeRecord>("k", "f", null!));

        // The exception carries the key and the file name, so a caller can report which entry
        // failed.
        Assert.Equal(("k", "f"), (failure.Key, failure.FileName));
        Assert.Contains("\"f\"", failure.Message);
    }

    [Fact]
    public void A_tag_is_resolved_only_through_the_registry_never_by_creating_the_named_type()
    {
        // The count is a static field of the test record, so it is set back by hand before it is
        // used.
        Tripwire.Created = 0;
        File.WriteAllText(_folder.File("f"), "{\"k\":{\"__type\":\"" + typeof(Tripwire).FullName + "\"}}");

        var failure = Assert.Throws<ScrivoTypeCastException>(() => _store.Load<TripwireBase>("k", "f", null!));
        // Even a request for object, which any type would satisfy, does not make an unregistered
        // tag acceptable.
        Assert.Throws<ScrivoTypeCastException>(() => _store.Load<object>("k", "f", null!));

        Assert.Contains("not a registered record type", failure.Message);
        // Checked before the registration below, since the last load does construct a Tripwire.
        Assert.Equal(0, Tripwire.Created);
        ScrivoTypes.Register<Tripwire>();
        // The same file loads once the type is registered. Tripwire has no instance members that
        // could be absent, so its tag-only entry is a complete record, unlike that of OtherRecord.
        Assert.IsType<Tripwire>(_store.Load<TripwireBase>("k", "f", null!));
    }

    [Fact]
    public void Values_that_cannot_be_tagged_records_are_refused_on_save()
    {
        Assert.Throws<ScrivoTypeCastException>(() => _store.Save("k", new object(), "f"));
        // Clash has a member called __type, the name that the tag itself uses in an entry.
        Assert.Throws<ScrivoTypeCastException>(() => _store.Save("k", new Clash(), "f"));
        // Both values are refused before anything is written, so the file was never created.
        Assert.False(_store.FileExists("f"));
    }

    [Fact]
    public void Registry_writes_explicit_names_and_refuses_conflicts()
    {
        // Generic arguments are spelled out recursively in angle brackets with full names, without
        // the arity marks or assembly names that Type.FullName gives.
        Assert.Equal("Engine.Tests.Storage.Box<System.Collections.Generic.List<System.Int32>>", ScrivoTypes.DefaultName(typeof(Box<List<int>>)));
        ScrivoTypes.Register<OtherRecord>("other");
        _store.Save("k", new OtherRecord { Level = 4 }, "f");
        _store.Save("c", new CafeRecord { Level = 5 }, "f"); // registered implicitly under its default name

        // A name given implicitly by a save may still be replaced by an explicit one; new writes
        // then use "cafe".
        ScrivoTypes.Register<CafeRecord>("cafe");

        Assert.Contains("\"__type\":\"other\"", File.ReadAllText(_folder.File("f")));
        Assert.Equal(5, _store.Load<CafeRecord>("c", "f", null!).Level); // the old default name still reads
        Assert.Equal("cafe", ScrivoTypes.NameOf<CafeRecord>());
        // A name belongs to one type, and a type that was given an explicit name cannot take a
        // second one.
        Assert.Throws<InvalidOperationException>(() => ScrivoTypes.Register<Clash>("other"));
        Assert.Throws<InvalidOperationException>(() => ScrivoTypes.Register<OtherRecord>("another"));
        // An open generic type has no instances, so there is nothing a tag for it could describe.
        Assert.Throws<ArgumentException>(() => ScrivoTypes.Register(typeof(Box<>)));
    }

    [Fact]
    public void Raw_text_times_and_delete_support_rewriting_a_tag()
    {
        Assert.Null(_store.LastModifiedUtc("f"));
        // The raw text goes in without a checksum or counter, which is why the edited tag below
        // can still load.
        _store.WriteRaw("f", "{\"k\":{\"__type\":\"Old.Name\",\"Level\":9}}");
        Assert.Throws<ScrivoTypeCastException>(() => _store.Load<OtherRecord>("k", "f", null!));

        var text = _store.ReadRaw("f").Replace("Old.Name", ScrivoTypes.NameOf<OtherRecord>());
        _store.WriteRaw("f", text);

        Assert.Equal(text, File.ReadAllText(_folder.File("f")));
        Assert.Equal(9, _store.Load<OtherRecord>("k", "f", null!).Level);
        var modified = _store.LastModifiedUtc("f");
        Assert.Equal(File.GetLastWriteTimeUtc(_folder.File("f")), modified);
        // The equality above ignores Kind, so this shows that the time is really marked as UTC.
        Assert.Equal(DateTimeKind.Utc, modified!.Value.Kind);
        _store.DeleteFile("f");
        // Deleting a file that is already gone is allowed, so callers need no check beforehand.
        _store.DeleteFile("f");
        Assert.False(_store.FileExists("f"));
        Assert.Null(_store.LastModifiedUtc("f"));
        // Reading raw text has no default to fall back on, so a missing file throws here, while
        // LastModifiedUtc returns null.
        Assert.Throws<FileNotFoundException>(() => _store.ReadRaw("f"));
    }

    [Theory]
    [InlineData(28, true)]                            // ENOSPC, as the runtime reports it on Linux and macOS
    [InlineData(unchecked((int)0x80070070), true)]    // disk full
    [InlineData(unchecked((int)0x80070027), true)]    // handle disk full
    [InlineData(5, false)]                            // EIO: another failure, passed on as it is
    public void A_failed_write_keeps_the_old_file_and_a_full_disk_reports_code_39(int hresult, bool diskFull)
    {
        var fileSystem = new FaultyFileSystem();
        var store = new ScrivoStore(_folder.Path, fileSystem);
        // The first save runs before the fault is armed, so there is an old file to protect.
        store.Save("k", new OtherRecord { Level = 1 }, "f");
        var before = File.ReadAllBytes(_folder.File("f"));
        fileSystem.WriteFailure = new IOException("write failed", hresult);

        // ThrowsAny accepts subclasses, which is needed because a full disk surfaces as
        // DiskFullException and other failures as the plain IOException.
        var failure = Assert.ThrowsAny<IOException>(() => store.Save("k", new OtherRecord { Level = 2 }, "f"));

        if (diskFull)
        {
            Assert.IsType<DiskFullException>(failure);
            // The code is 39 whichever full-disk error came in: the low 16 bits of 0x80070027 are
            // 0x27, which is 39, while 0x80070070 would give 112.
            Assert.Equal(39, failure.HResult & 0xFFFF);
        }
        else
        {
            // Other errors are passed on as the same instance, not wrapped.
            Assert.Same(fileSystem.WriteFailure, failure);
        }
        Assert.Equal(diskFull, DiskFullException.IsDiskFull(failure));
        Assert.Equal(before, File.ReadAllBytes(_folder.File("f")));
        Assert.Equal(["f"], _folder.Names()); // the partial temporary file is gone
        Assert.Equal(1, store.Load<OtherRecord>("k", "f", null!).Level);
    }

    [Fact]
    public void A_crash_between_the_temporary_write_and_the_rename_leaves_the_old_file_whole()
    {
        var fileSystem = new FaultyFileSystem();
        var store = new ScrivoStore(_folder.Path, fileSystem);
        store.Save("userState", new OtherRecord { Level = 1 }, "userState");
        var before = File.ReadAllBytes(_folder.File("userState"));
        // The temporary file gets written, but the step that would put it in place of the old one
        // fails, and no cleanup follows.
        fileSystem.CrashAtReplace = true;

        Assert.ThrowsAny<IOException>(() => store.Save("userState", new OtherRecord { Level = 2 }, "userState"));

        Assert.Equal(before, File.ReadAllBytes(_folder.File("userState")));
        Assert.Equal(2, _folder.Names().Length); // the orphaned temporary file
        _folder.Restart();
        var restarted = new ScrivoStore(_folder.Path);
        // The leftover temporary file does not disturb loading; the old value is still the one
        // read.
        Assert.Equal(1, restarted.Load<OtherRecord>("userState", "userState", null!).Level);
        restarted.Save("userState", new OtherRecord { Level = 3 }, "userState");
        // Once a save has gone through after the restart, the orphan is gone as well.
        Assert.Equal(["userState"], _folder.Names());
        Assert.Equal(3, restarted.Load<OtherRecord>("userState", "userState", null!).Level);
    }

    [Fact]
    public void Concurrent_saves_lose_nothing_across_files_and_store_instances()
    {
        var stores = new[] { _store, new ScrivoStore(_folder.Path) };

        // 240 keys over 6 files make 40 per file. Each save rewrites its whole file, so two
        // overlapping saves that both started from the same old content would drop a key.
        Parallel.For(0, 240, new ParallelOptions { MaxDegreeOfParallelism = 8 },
            i => stores[i % 2].Save("k" + i, new OtherRecord { Level = i }, "file" + i % 6));

        // Everything is read through _store, although the odd keys were saved through the second
        // instance.
        for (var i = 0; i < 240; i++) Assert.Equal(i, _store.Load<OtherRecord>("k" + i, "file" + i % 6, null!).Level);
        Assert.Equal(6, _folder.Names().Length);
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("/tmp/outside")]
    [InlineData("sub/file")]
    [InlineData("sub\\file")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("a\0b")]
    public void Names_that_are_not_plain_file_names_are_refused(string name)
    {
        // The name is checked by reads, queries and deletes as well as by writes, so each
        // operation is tried with it.
        var operations = new Action[]
        {
            () => _store.Save("k", 1, name), () => _store.Load("k", name, 0), () => _store.KeyExists("k", name),
            () => _store.WriteRaw(name, "{}"), () => _store.ReadRaw(name), () => _store.DeleteFile(name),
            () => _store.FileExists(name), () => _store.LastModifiedUtc(name),
        };

        // ThrowsAny lets an operation use a subclass of ArgumentException.
        foreach (var operation in operations) Assert.ThrowsAny<ArgumentException>(operation);
        Assert.Empty(_folder.Names());
        // "../outside" would land in the parent of the data folder, where the check on the
        // folder's own names cannot see it.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(_folder.Path)!, "outside")));
    }

    [Fact]
    public void The_facade_writes_into_the_data_folder()
    {
        // No folder is passed here: the facade relies on DataFolder.Path, which the test folder
        // set in its constructor.
        Scrivo.Save("k", new OtherRecord { Level = 8 }, "facade");

        Assert.True(File.Exists(_folder.File("facade")));
        Assert.Equal(8, Scrivo.Load<OtherRecord>("k", "facade", null!).Level);
        // GetString keeps a byte order mark that File.ReadAllText would drop, so ReadRaw is
        // compared with the file's full content.
        Assert.Equal(Encoding.UTF8.GetString(File.ReadAllBytes(_folder.File("facade"))), Scrivo.ReadRaw("facade"));
    }
}
