/*
 * Reads and writes document rows inside a connection and transaction the caller owns; it neither
 * begins nor ends a transaction. Commit first compares versions, then draws one commit time and
 * one version number from the meta table, then applies the writes in list order, so they share
 * both values. Versions start at 1, which leaves 0 to mean a missing document in the version
 * check. Get serves plain reads, the version check and merging alike, and Row turns a result row
 * into a StoredDocument.
 */
using System.Globalization;
using Engine.Core;
using Microsoft.Data.Sqlite;
using Platform.Cloud.Storage;

namespace Platform.Cloud.Store;

/// <summary>The SQL of the document table. Every statement is parameterised; paths and fields never become SQL text.</summary>
internal static class DocumentTable
{
    /// <summary>
    /// Returns null when no row has this path. Passing the commit's transaction makes the read part
    /// of it, so it sees what earlier writes of the same commit did.
    /// </summary>
    public static StoredDocument? Get(CloudConnection connection, SqliteTransaction? transaction, string path)
    {
        var command = CloudDatabase.Command(connection, transaction,
            "SELECT path, id, fields, update_time, version FROM documents WHERE path = $path;");
        command.Parameters.AddWithValue("$path", path);
        using var reader = command.ExecuteReader();
        return reader.Read() ? Row(reader) : null;
    }

    /// <summary>The documents directly in <paramref name="collectionPath"/>, by id.</summary>
    public static List<StoredDocument> List(CloudConnection connection, string collectionPath)
    {
        var command = CloudDatabase.Command(connection, null,
            "SELECT path, id, fields, update_time, version FROM documents WHERE collection = $collection ORDER BY id;");
        command.Parameters.AddWithValue("$collection", collectionPath);
        using var reader = command.ExecuteReader();
        var documents = new List<StoredDocument>();
        while (reader.Read()) documents.Add(Row(reader));
        return documents;
    }

    /// <summary>
    /// Checks that every document in <paramref name="expectedVersions"/> still has that version (0: still missing),
    /// then applies <paramref name="writes"/> at one commit time, later than every earlier commit.
    /// </summary>
    public static DateTimeOffset Commit(CloudConnection connection, SqliteTransaction transaction,
        IReadOnlyList<DocumentWrite> writes, IReadOnlyDictionary<string, long>? expectedVersions = null)
    {
        // Has to come before the writes, because they change the very versions being compared.
        CheckVersions(connection, transaction, expectedVersions);
        var commitTime = NextCommitTime(connection, transaction);
        // The counter lives in the meta table, not in the document row, so a document deleted at
        // version 4 and created again gets a higher number and still counts as changed. With no
        // previous value the first version is 1; after 7 comes 8.
        var version = NextCounter(connection, transaction, "seq", last => (last ?? 0) + 1);
        foreach (var write in writes) Apply(connection, transaction, write, commitTime, version);
        return commitTime;
    }

    /// <summary>Throws <see cref="TransactionConflictException"/> when a document no longer has the version a transaction read.</summary>
    public static void CheckVersions(CloudConnection connection, SqliteTransaction transaction, IReadOnlyDictionary<string, long>? expectedVersions)
    {
        foreach (var (path, expected) in expectedVersions ?? new Dictionary<string, long>())
        {
            // A missing document counts as version 0. An expected 0 therefore fails once the
            // document exists, and an expected 3 fails when the row is gone or holds 5.
            if ((Get(connection, transaction, path)?.Version ?? 0) != expected) throw new TransactionConflictException(path);
        }
    }

    /// <summary>
    /// Deletes the row, or stores the complete new field map. Merge and Update read the current row
    /// first, so a second write to the same path in one commit builds on the first. Deleting a
    /// missing document does nothing.
    /// </summary>
    private static void Apply(CloudConnection connection, SqliteTransaction transaction, DocumentWrite write, DateTimeOffset commitTime, long version)
    {
        var path = write.Path.Text;
        if (write.Kind == DocumentWriteKind.Delete)
        {
            var delete = CloudDatabase.Command(connection, transaction, "DELETE FROM documents WHERE path = $path;");
            delete.Parameters.AddWithValue("$path", path);
            delete.ExecuteNonQuery();
            return;
        }

        var fields = write.Fields!;
        if (write.Kind != DocumentWriteKind.Set)
        {
            var existing = Get(connection, transaction, path);
            if (existing == null && write.Kind == DocumentWriteKind.Update)
                throw new DocumentStoreException(StoreErrorCode.NotFound, $"No document to update: {path}");
            // Merging stops at the top level: stored {a: {x: 1}, b: 2} with written {a: {y: 3}}
            // gives {a: {y: 3}, b: 2}. Decode returns a new map, so changing it here touches no
            // other data.
            var merged = existing == null ? new Dictionary<string, object?>(StringComparer.Ordinal) : FieldCodec.Decode(existing.FieldsJson);
            foreach (var (name, value) in fields) merged[name] = value;
            fields = merged;
        }

        // An existing row keeps its collection and id, since both follow from the path that
        // matched.
        var upsert = CloudDatabase.Command(connection, transaction, """
            INSERT INTO documents(path, collection, id, fields, update_time, version)
            VALUES ($path, $collection, $id, $fields, $time, $version)
            ON CONFLICT(path) DO UPDATE SET fields = excluded.fields, update_time = excluded.update_time, version = excluded.version;
            """);
        upsert.Parameters.AddWithValue("$path", path);
        // List compares this text exactly, so it finds direct children and not documents of deeper
        // collections.
        upsert.Parameters.AddWithValue("$collection", write.Path.Parent!.Text);
        upsert.Parameters.AddWithValue("$id", write.Path.Id);
        // Markers must be replaced before encoding, because FieldCodec throws on a value kind it
        // has no tag for.
        upsert.Parameters.AddWithValue("$fields", FieldCodec.Encode(FieldValues.ResolveServerTimestamps(fields, commitTime)));
        upsert.Parameters.AddWithValue("$time", commitTime.UtcTicks);
        upsert.Parameters.AddWithValue("$version", version);
        upsert.ExecuteNonQuery();
    }

    /// <summary>The clock's time, or one tick after the previous commit when the clock has not moved past it.</summary>
    private static DateTimeOffset NextCommitTime(CloudConnection connection, SqliteTransaction transaction)
    {
        // Keeps commit times strictly rising even if the clock stands still or goes back: with a
        // last commit at tick 500, a clock at 480 gives 501 and a clock at 900 gives 900.
        var now = Clock.UtcNowOffset.UtcTicks;
        var ticks = NextCounter(connection, transaction, "last_commit", last => last == null ? now : Math.Max(now, last.Value + 1));
        return new DateTimeOffset(ticks, TimeSpan.Zero);
    }

    /// <summary>
    /// Reads a meta counter, lets next compute its successor and stores that in the same
    /// transaction. The number is kept as culture-independent text; a missing row reaches next as
    /// null, and next then picks the starting value.
    /// </summary>
    private static long NextCounter(CloudConnection connection, SqliteTransaction transaction, string key, Func<long?, long> next)
    {
        var read = CloudDatabase.Command(connection, transaction, "SELECT value FROM meta WHERE key = $key;");
        read.Parameters.AddWithValue("$key", key);
        long? previous = read.ExecuteScalar() is string text ? long.Parse(text, CultureInfo.InvariantCulture) : null;
        var value = next(previous);
        var write = CloudDatabase.Command(connection, transaction,
            "INSERT INTO meta(key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value;");
        write.Parameters.AddWithValue("$key", key);
        write.Parameters.AddWithValue("$value", value.ToString(CultureInfo.InvariantCulture));
        write.ExecuteNonQuery();
        return value;
    }

    /// <summary>
    /// Reads by position, so the SELECT lists in Get and List must both keep the order path, id,
    /// fields, update_time, version. The time column holds UTC ticks, hence the zero offset.
    /// </summary>
    private static StoredDocument Row(SqliteDataReader reader) => new(
        reader.GetString(0), reader.GetString(1), reader.GetString(2),
        new DateTimeOffset(reader.GetInt64(3), TimeSpan.Zero), reader.GetInt64(4));
}
