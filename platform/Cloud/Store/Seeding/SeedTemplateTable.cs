using Microsoft.Data.Sqlite;
using Platform.Cloud.Storage;

namespace Platform.Cloud.Store.Seeding;

/// <summary>
/// The templates behind published documents ("seed_templates"): the template text, the horizon its expansion
/// covers, and the version of the document that expansion wrote. A document written since by anything else
/// has another version, and its template no longer applies. Every statement is parameterised.
/// </summary>
internal static class SeedTemplateTable
{
    public const string Schema = """
        CREATE TABLE IF NOT EXISTS seed_templates (
            path TEXT PRIMARY KEY,
            template TEXT NOT NULL,
            horizon INTEGER NOT NULL,
            version INTEGER NOT NULL);
        """;

    public sealed record Row(string Path, string Template, DateTimeOffset Horizon, long Version);

    public static void Put(CloudConnection connection, SqliteTransaction transaction, Row row)
    {
        Ensure(connection, transaction);
        var command = CloudDatabase.Command(connection, transaction, """
            INSERT INTO seed_templates(path, template, horizon, version) VALUES ($path, $template, $horizon, $version)
            ON CONFLICT(path) DO UPDATE SET template = excluded.template, horizon = excluded.horizon, version = excluded.version;
            """);
        command.Parameters.AddWithValue("$path", row.Path);
        command.Parameters.AddWithValue("$template", row.Template);
        command.Parameters.AddWithValue("$horizon", row.Horizon.UtcTicks);
        command.Parameters.AddWithValue("$version", row.Version);
        command.ExecuteNonQuery();
    }

    public static void Remove(CloudConnection connection, SqliteTransaction transaction, string path)
    {
        Ensure(connection, transaction);
        var command = CloudDatabase.Command(connection, transaction, "DELETE FROM seed_templates WHERE path = $path;");
        command.Parameters.AddWithValue("$path", path);
        command.ExecuteNonQuery();
    }

    public static Row? Get(CloudConnection connection, SqliteTransaction transaction, string path) =>
        All(connection, transaction).FirstOrDefault(row => row.Path == path);

    /// <summary>The rows whose horizon is earlier than <paramref name="before"/>.</summary>
    public static List<Row> DueBefore(CloudConnection connection, SqliteTransaction transaction, DateTimeOffset before) =>
        All(connection, transaction).Where(row => row.Horizon < before).ToList();

    private static List<Row> All(CloudConnection connection, SqliteTransaction transaction)
    {
        Ensure(connection, transaction);
        var command = CloudDatabase.Command(connection, transaction, "SELECT path, template, horizon, version FROM seed_templates ORDER BY path;");
        using var reader = command.ExecuteReader();
        var rows = new List<Row>();
        while (reader.Read())
            rows.Add(new Row(reader.GetString(0), reader.GetString(1), new DateTimeOffset(reader.GetInt64(2), TimeSpan.Zero), reader.GetInt64(3)));
        return rows;
    }

    // The table arrived after the first clouds were made: it is added where it is missing.
    private static void Ensure(CloudConnection connection, SqliteTransaction transaction) => CloudDatabase.Execute(connection, transaction, Schema);
}
