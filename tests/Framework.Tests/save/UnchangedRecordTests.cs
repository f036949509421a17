using Engine.Core;
using Engine.Storage;
using Framework.Tests.Support;
using Quorvanta.Save.Runtime;

namespace Framework.Tests.save;

/// <summary>Saves that skip a record the key's newest file holds already, and write every record that changed.</summary>
public sealed class UnchangedRecordTests : HeadlessFrameworkTest
{
    private const string Key = "counterState";
    private const string Backup = "counterState.backup";
    private readonly ClockedFileSystem _fs = new();
    private CounterState _current = new() { count = 1, version = 2 };

    public UnchangedRecordTests() => Scrivo.Store = new ScrivoStore(Game.DataPath, _fs);

    private StateReference<CounterState> Plain() => new(Key, () => _current);

    private StateReference<CounterState> Skipping()
    {
        var handle = Plain();
        handle.SkipIfUnchanged();
        return handle;
    }

    private static long Writes(string key) => SaveFileLedger.WriteGeneration(Scrivo.Store.PathOf(key));

    private static int Newest() => new StateReference<CounterState>(Key, () => null!).LoadOrMigrateState().count;

    [Fact]
    public void A_skipping_save_writes_every_change_and_nothing_else()
    {
        Skipping().Save();
        Skipping().Save();
        Assert.Equal(1, Writes(Key));

        _current.notes.Add("a nested change");
        Skipping().Save();
        _current.count = 5;
        Skipping().Save();
        Skipping().Save();
        Assert.Equal(3, Writes(Key));

        // A plain save always writes; inside the scope every save skips an unchanged record.
        Plain().Save();
        using (RecordFingerprint.WriteOnlyChanged()) Plain().Save();
        Assert.Equal(4, Writes(Key));
        _current.count = 6;
        using (RecordFingerprint.WriteOnlyChanged()) Plain().Save();
        Assert.Equal(5, Writes(Key));

        SaveFileLedger.Forget();
        Assert.Equal(6, Newest());
    }

    // A write that failed after its file was in place (its folder flush failed): the newest file may hold the
    // record of that write, so the record before it, set back, is written again.
    [Fact]
    public void After_a_failed_write_a_record_set_back_is_written_again()
    {
        Skipping().Save();
        _current.count = 2;
        _fs.FlushFailure = new IOException("the disk failed");
        Skipping().Save();
        _fs.FlushFailure = null;

        _current.count = 1;
        Skipping().Save();

        SaveFileLedger.Forget();
        Assert.Equal(1, Newest());
    }

    // Main file: count 1 (counter 1); backup: count 2 (counter 2, the newest). After the restart the load tells
    // whether the newest file holds the record: only read whole beside a sound other file does it count.
    [Theory]
    [InlineData("both sound", 2, false)]
    [InlineData("newest damaged", 1, true)]
    [InlineData("older damaged", 2, true)]
    [InlineData("not loaded", 2, true)]
    public void After_a_restart_an_unchanged_record_is_skipped_only_when_the_load_found_both_files_sound(string files, int loaded, bool written)
    {
        Plain().Save();
        _current = new CounterState { count = 2, version = 2 };
        Plain().Save();
        var damaged = files switch { "newest damaged" => Backup, "older damaged" => Key, _ => null };
        if (damaged != null)
        {
            var path = Scrivo.Store.PathOf(damaged);
            var count = damaged == Backup ? 2 : 1;
            File.WriteAllText(path, File.ReadAllText(path).Replace("\"count\":" + count, "\"count\":9"));
        }
        SaveFileLedger.Forget();

        if (files != "not loaded") _current = Plain().LoadOrMigrateState();
        Skipping().Save();

        Assert.Equal(loaded, _current.count);
        Assert.Equal(written ? 1 : 0, Writes(Key));
        if (damaged != null) Assert.Equal(loaded, Scrivo.Load<CounterState?>(Key, damaged, null)!.count);
    }

    [Fact]
    public void A_group_writes_only_its_changed_records()
    {
        var other = new OtherCounterState { count = 1 };
        var otherHandle = new StateReference<OtherCounterState>("otherState", () => other);
        otherHandle.SkipIfUnchanged();
        var handle = Skipping();
        SaveGroup.WriteTogether(() =>
        {
            handle.Save();
            otherHandle.Save();
        });

        other.count = 2;
        SaveGroup.WriteTogether(() =>
        {
            handle.Save();
            otherHandle.Save();
        });

        Assert.Equal((1, 2), (Writes(Key), Writes("otherState")));
        SaveFileLedger.Forget();
        Assert.Equal(2, new StateReference<OtherCounterState>("otherState", () => null!).LoadOrMigrateState().count);
        Assert.Empty(Log.At(LogLevel.Error));
    }
}
