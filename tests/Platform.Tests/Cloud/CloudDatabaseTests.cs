/*
 * Drives a CloudDatabase directly and through a DocumentStore, and judges its kept connections by
 * two measures: the ConnectionsOpened counter and, in the disposal test, this process's open file
 * descriptors. xUnit makes a new instance of the class per test case, so each case gets its own
 * temporary cloud folder, and a database declared with using is closed before Dispose deletes that
 * folder. The descriptor check reads /proc/self/fd and therefore needs Linux.
 */
using Microsoft.Data.Sqlite;
using Platform.Cloud.Storage;
using Platform.Cloud.Store;

namespace Platform.Tests.Cloud;

/// <summary>The kept connections of one cloud database: reuse, fresh reads, concurrency, failures and closing.</summary>
public sealed class CloudDatabaseTests : IDisposable
{
    private readonly CloudTestEnvironment _env = new();

    public void Dispose() => _env.Dispose();

    [Fact]
    public async Task ReadsAndWritesKeepTheirConnectionsAndStillSeeAnotherClientsCommits()
    {
        using var database = new CloudDatabase(_env.CloudFolderPath);
        var doc = new DocumentStore(database, AdminAccess.Instance).Document("serverData/counter");
        // Opened from the folder path and not from `database`, so its commits arrive from outside
        // the connections counted at the end.
        var otherClient = _env.Admin().Document("serverData/counter");

        for (var n = 0; n < 10; n++)
        {
            await doc.SetAsync(new Dictionary<string, object?> { ["n"] = n });
            Assert.Equal(n, (await doc.GetSnapshotAsync()).GetValue<long>("n"));
            await otherClient.SetAsync(new Dictionary<string, object?> { ["n"] = n + 100 });
            // A reader still holding an old snapshot would return n here. In the first round the
            // two reads must give 0 and then 100, in the second 1 and then 101.
            Assert.Equal(n + 100, (await doc.GetSnapshotAsync()).GetValue<long>("n"));
        }

        // The schema's own connection, then one reader and one writer for every call after it.
        Assert.Equal(3, database.ConnectionsOpened);
    }

    [Fact]
    public async Task WritesAndReadsRunningAtOnceEachGetTheirOwnDocument()
    {
        using var database = new CloudDatabase(_env.CloudFolderPath);
        var store = new DocumentStore(database, AdminAccess.Instance);
        var ids = Enumerable.Range(0, 24).ToList();
        // Awaited before the second batch starts, because the reads and queries there expect all d
        // documents to be committed.
        await Task.WhenAll(ids.Select(i => store.Document($"serverData/d{i}").SetAsync(new Dictionary<string, object?> { ["i"] = i })));

        var reads = ids.Select(i => store.Document($"serverData/d{i}").GetSnapshotAsync()).ToList();
        var queries = ids.Select(i => store.Collection("serverData").WhereEqualTo("i", i).GetSnapshotAsync()).ToList();
        // These documents use field j instead of i, so a query on i finds just its d document even
        // when w{i} commits first.
        var writes = ids.Select(i => store.Document($"serverData/w{i}").SetAsync(new Dictionary<string, object?> { ["j"] = i })).ToList();
        await Task.WhenAll(reads.Cast<Task>().Concat(queries).Concat(writes));

        foreach (var i in ids)
        {
            Assert.Equal(i, (await reads[i]).GetValue<long>("i"));
            Assert.Equal($"d{i}", Assert.Single(await queries[i]).Id);
            Assert.Equal(i, (await store.Document($"serverData/w{i}").GetSnapshotAsync()).GetValue<long>("j"));
        }
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void AFailedWriteCommitsNothingAndTheNextWriteWorks(bool failInSqlite, int connectionsOpenedAfter)
    {
        using var database = new CloudDatabase(_env.CloudFolderPath);
        database.Write((c, t) => Insert(c, t, "before"));
        // Counted after a first write, so the opening of the writer itself is not mistaken for a
        // reconnect.
        var opened = database.ConnectionsOpened;

        Assert.ThrowsAny<Exception>(() => database.Write<bool>((c, t) =>
        {
            Insert(c, t, "failed");
            // The missing table makes SQLite throw here, so the exception below is reached only
            // when failInSqlite is false. ThrowsAny accepts either type.
            if (failInSqlite) CloudDatabase.Execute(c, t, "SELECT * FROM no_such_table;");
            throw new InvalidOperationException("the work failed");
        }));
        database.Write((c, t) => Insert(c, t, "after"));

        // A connection that failed in SQLite is closed and a new one opened; otherwise the writer is kept.
        Assert.Equal(opened + connectionsOpenedAfter, database.ConnectionsOpened);
        // The query also asks for 'failed', so an insert that survived its failed transaction
        // would show up as a third key.
        Assert.Equal(["after", "before"], database.Read(c =>
        {
            using var reader = CloudDatabase.Command(c, null, "SELECT key FROM meta WHERE key IN ('before', 'failed', 'after') ORDER BY key;").ExecuteReader();
            var keys = new List<string>();
            while (reader.Read()) keys.Add(reader.GetString(0));
            return keys;
        }));
    }

    [Fact]
    public async Task DisposingClosesEveryKeptConnectionAndLaterCallsOpenTheirOwn()
    {
        var database = new CloudDatabase(_env.CloudFolderPath);
        var doc = new DocumentStore(database, AdminAccess.Instance).Document("serverData/offers");
        await doc.SetAsync(new Dictionary<string, object?> { ["a"] = 1 });
        await doc.GetSnapshotAsync();
        // Proves that the path comparison finds the handles at all; without it the empty result
        // after disposal could pass for the wrong reason.
        Assert.NotEmpty(OpenHandlesTo(database.FilePath));

        database.Dispose();
        Assert.Empty(OpenHandlesTo(database.FilePath));

        await doc.SetAsync(new Dictionary<string, object?> { ["a"] = 2 });
        Assert.Equal(2, (await doc.GetSnapshotAsync()).GetValue<long>("a"));
        // Calls after disposal still work, but each must have closed its connection by the time it
        // completes.
        Assert.Empty(OpenHandlesTo(database.FilePath));
    }

    /// <summary>
    /// Runs inside the caller's transaction, so the row lasts only if Write commits. It returns a
    /// value because the delegate given to Write has a result.
    /// </summary>
    private static bool Insert(CloudConnection connection, SqliteTransaction transaction, string key)
    {
        var insert = CloudDatabase.Command(connection, transaction, "INSERT INTO meta(key, value) VALUES ($key, '');");
        insert.Parameters.AddWithValue("$key", key);
        insert.ExecuteNonQuery();
        return true;
    }

    // The file descriptors of this process that are open on the file (Linux).
    private static List<string> OpenHandlesTo(string path) =>
        Directory.GetFileSystemEntries("/proc/self/fd").Where(fd => LinkTarget(fd) == path).ToList();

    /// <summary>
    /// Resolves one descriptor entry to the file it points at. Null equals no path, so a descriptor
    /// that vanished after the listing drops out of the result.
    /// </summary>
    private static string? LinkTarget(string fd)
    {
        try
        {
            return new FileInfo(fd).LinkTarget;
        }
        catch (IOException)
        {
            return null; // closed meanwhile
        }
    }
}
