using Microsoft.Data.Sqlite;

namespace Platform.Cloud.Storage;

/// <summary>
/// One open connection to the cloud database with its pragmas set, and the statements run on it kept prepared
/// by their SQL text, so a statement is compiled once per connection rather than once per call. Used by one
/// thread at a time: <see cref="CloudDatabase"/> hands it out and takes it back.
/// </summary>
internal sealed class CloudConnection : SqliteConnection
{
    private readonly Dictionary<string, SqliteCommand> _statements = new(StringComparer.Ordinal);

    private CloudConnection(string connectionString) : base(connectionString)
    {
    }

    /// <summary>Opens the database with full sync and foreign keys on; throws (leaving nothing open) when it cannot.</summary>
    public static CloudConnection Open(string connectionString)
    {
        var connection = new CloudConnection(connectionString);
        try
        {
            connection.Open();
            CloudDatabase.Execute(connection, null, "PRAGMA synchronous=FULL; PRAGMA foreign_keys=ON;");
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The prepared statement of <paramref name="sql"/> (one statement), its parameters cleared, in
    /// <paramref name="transaction"/>. It stays owned by the connection: callers never dispose it.
    /// </summary>
    public SqliteCommand Statement(string sql, SqliteTransaction? transaction)
    {
        if (!_statements.TryGetValue(sql, out var command))
        {
            command = CreateCommand();
            command.CommandText = sql;
            _statements.Add(sql, command);
        }
        command.Parameters.Clear();
        command.Transaction = transaction;
        return command;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            foreach (var command in _statements.Values) command.Dispose();
            _statements.Clear();
        }
        base.Dispose(disposing);
    }
}
