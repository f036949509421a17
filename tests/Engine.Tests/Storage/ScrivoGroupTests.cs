using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>Groups of entries that reach the disk as one step, through the store's journal.</summary>
public sealed class ScrivoGroupTests : IDisposable
{
    private const string Journal = "scrivo.journal";
    private readonly StorageTestFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static ScrivoGroupEntry Entry(string key, int level, string file, long counter) =>
        new(key, new OtherRecord { Level = level }, file, counter, [key, key + ".backup"]);

    private static IReadOnlyList<ScrivoGroupEntry> Group(int level, long counter) =>
    [
        Entry("ordersState", level, "ordersState", counter),
        Entry("userState", level, "userState.backup", counter),
        Entry("giftsState", level, "giftsState", counter),
    ];

    private static int Level(ScrivoStore store, string key, string file) => store.Load<OtherRecord?>(key, file, null)?.Level ?? 0;

    private static int[] Levels(ScrivoStore store) =>
        [Level(store, "ordersState", "ordersState"), Level(store, "userState", "userState.backup"), Level(store, "giftsState", "giftsState")];

    [Fact]
    public void A_group_lands_in_every_file_with_its_counters_and_leaves_no_journal()
    {
        var store = new ScrivoStore(_folder.Path);
        store.Save("other", new OtherRecord { Level = 4 }, "giftsState");

        store.SaveGroup(Group(level: 2, counter: 8));

        Assert.Equal([2, 2, 2], Levels(store));
        Assert.Equal(8, store.ReadSaveCounter<OtherRecord>("userState", "userState.backup"));
        Assert.Equal(4, Level(store, "other", "giftsState"));
        Assert.Equal(["giftsState", "ordersState", "userState.backup"], _folder.Names());
    }

    // A crash at each change the group makes to the disk (the journal's temporary file, rename and folder flush,
    // each entry's temporary file and rename, the folder flush, the journal's deletion): the next start's store
    // finds all of the group or none.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    public void A_crash_anywhere_in_a_group_leaves_all_of_it_or_none_after_the_restart(int crashAt)
    {
        new ScrivoStore(_folder.Path).SaveGroup(Group(level: 1, counter: 1));
        var dying = new DyingFileSystem { DieAt = crashAt };

        Assert.ThrowsAny<IOException>(() => new ScrivoStore(_folder.Path, dying).SaveGroup(Group(level: 2, counter: 2)));

        _folder.Restart();
        var store = new ScrivoStore(_folder.Path);
        var levels = Levels(store);
        Assert.True(levels is [1, 1, 1] or [2, 2, 2], "the group landed in part: " + string.Join(", ", levels));
        // A journal written whole is replayed: the group is there once its journal reached the disk.
        Assert.Equal(crashAt > 2 ? [2, 2, 2] : [1, 1, 1], levels);
        Assert.DoesNotContain(Journal, _folder.Names());
    }

    // A group of one entry replaces its file whole (a temporary file, its rename, the folder flush), without a
    // journal: a crash at any of those changes leaves the old entry or the new one, and the file's other keys.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_group_of_one_entry_is_written_whole_without_a_journal(int crashAt)
    {
        var first = new ScrivoStore(_folder.Path);
        first.Save("other", new OtherRecord { Level = 4 }, "giftsState");
        first.SaveGroup([Entry("giftsState", 1, "giftsState", 1)]);
        var dying = new DyingFileSystem { DieAt = crashAt };

        var write = () => new ScrivoStore(_folder.Path, dying).SaveGroup([Entry("giftsState", 2, "giftsState", 2)]);
        if (crashAt > 0) Assert.ThrowsAny<IOException>(write);
        else write();

        _folder.Restart();
        var store = new ScrivoStore(_folder.Path);
        Assert.Equal(crashAt is 0 or 3 ? 2 : 1, Level(store, "giftsState", "giftsState"));
        Assert.Equal(4, Level(store, "other", "giftsState"));
        Assert.DoesNotContain(_folder.Names(), name => name.Contains(Journal, StringComparison.Ordinal));
    }

    [Fact]
    public void A_group_that_failed_part_way_is_replayed_later_without_going_back_over_a_later_save()
    {
        var store = new ScrivoStore(_folder.Path, new DyingFileSystem { DieAt = 6 });
        Assert.ThrowsAny<IOException>(() => store.SaveGroup(Group(level: 2, counter: 2)));
        Assert.Contains(Journal, _folder.Names());
        // The game goes on: the player's record is saved again, later than the group.
        var next = new ScrivoStore(_folder.Path);
        next.Save("userState", new OtherRecord { Level = 9 }, "userState", saveCounter: 3);
        Assert.DoesNotContain(Journal, _folder.Names());

        Assert.Equal([2, 2, 2], Levels(next));
        Assert.Equal(9, Level(next, "userState", "userState"));

        // Replayed again (a journal whose deletion a power cut undid), it writes nothing over the later save.
        next.Save("userState", new OtherRecord { Level = 10 }, "userState.backup", saveCounter: 4);
        File.WriteAllText(_folder.File(Journal), JournalOf(Group(level: 2, counter: 2)));
        _folder.Restart();
        var again = new ScrivoStore(_folder.Path);
        Assert.Equal(10, Level(again, "userState", "userState.backup"));
        Assert.Equal(2, Level(again, "giftsState", "giftsState"));
    }

    [Fact]
    public void A_damaged_journal_is_set_aside_and_not_replayed()
    {
        var store = new ScrivoStore(_folder.Path);
        store.SaveGroup(Group(level: 1, counter: 1));
        var journal = JournalOf(Group(level: 2, counter: 2));
        File.WriteAllText(_folder.File(Journal), journal.Replace("\"Level\":2", "\"Level\":3"));

        _folder.Restart();
        var restarted = new ScrivoStore(_folder.Path);

        Assert.Equal([1, 1, 1], Levels(restarted));
        Assert.Contains(Journal + ".corrupt", _folder.Names());
        Assert.DoesNotContain(Journal, _folder.Names());
        Assert.Contains(_folder.Lines, l => l.Line.Contains("journal scrivo.journal is damaged", StringComparison.Ordinal));
    }

    // The journal a group writes before its entries, as a crash right after it leaves it.
    private string JournalOf(IReadOnlyList<ScrivoGroupEntry> group)
    {
        var scratch = Directory.CreateTempSubdirectory("brewnix-journal-").FullName;
        try
        {
            var dying = new DyingFileSystem { DieAt = 3 }; // the journal's temporary file and rename, then gone
            Assert.ThrowsAny<IOException>(() => new ScrivoStore(scratch, dying).SaveGroup(group));
            return File.ReadAllText(Path.Combine(scratch, Journal));
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }
}
