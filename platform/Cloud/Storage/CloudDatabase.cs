using Microsoft.Data.Sqlite;

namespace Platform.Cloud.Storage;

/// <summary>
/// The SQLite database of one cloud folder ("cloud.db", write-ahead log, full sync). Every operation opens its
/// own connection, so game instances in other processes on the same folder take part in SQLite's locking as
/// separate clients. The schema is made (and the seed documents published) once, on first use.
/// </summary>
internal sealed class CloudDatabase
{
    public const string FileName = "cloud.db";
    public const int SchemaVersion = 1;

    private const UnixFileMode OwnerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private readonly object _gate = new();
    private readonly string _connectionString;
    private readonly Action<SqliteConnection, SqliteTransaction>? _onOpened;
    private readonly Lazy<CloudKey> _key;
    private bool _created;

    /// <param name="onOpened">Runs once per process inside the schema transaction (the seeding of server data).</param>
    public CloudDatabase(string folderPath, Action<SqliteConnection, SqliteTransaction>? onOpened = null)
    {
        FolderPath = Path.GetFullPath(folderPath);
        FilePath = Path.Combine(FolderPath, FileName);
        _onOpened = onOpened;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString();
        _key = new Lazy<CloudKey>(() => CloudKey.LoadOrCreate(FolderPath), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string FolderPath { get; }

    public string FilePath { get; }

    /// <summary>The signing key of this cloud, read or made on first use.</summary>
    public CloudKey Key => _key.Value;

    /// <summary>Runs <paramref name="work"/> on a fresh connection, without a transaction.</summary>
    public T Read<T>(Func<SqliteConnection, T> work)
    {
        using var connection = Open();
        return work(connection);
    }

    /// <summary>Runs <paramref name="work"/> in one immediate transaction; it commits only when the work returns.</summary>
    public T Write<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction(deferred: false);
        var result = work(connection, transaction);
        transaction.Commit();
        return result;
    }

    /// <summary>Makes the folder, the database and its schema when missing; throws when they cannot be used.</summary>
    public void EnsureCreated()
    {
        lock (_gate)
        {
            if (_created) return;
            if (!Directory.Exists(FolderPath))
            {
                if (OperatingSystem.IsWindows()) Directory.CreateDirectory(FolderPath);
                else Directory.CreateDirectory(FolderPath, OwnerOnlyFolder);
            }
            using var connection = OpenRaw();
            Execute(connection, null, "PRAGMA journal_mode=WAL;");
            using (var transaction = connection.BeginTransaction(deferred: false))
            {
                Execute(connection, transaction, Schema);
                CheckSchemaVersion(connection, transaction);
                _onOpened?.Invoke(connection, transaction);
                transaction.Commit();
            }
            PrivateFile.RestrictToOwner(FilePath);
            _created = true;
        }
    }

    /// <summary>A command on <paramref name="connection"/>; values go in as parameters, never into <paramref name="sql"/>.</summary>
    public static SqliteCommand Command(SqliteConnection connection, SqliteTransaction? transaction, string sql)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command;
    }

    public static void Execute(SqliteConnection connection, SqliteTransaction? transaction, string sql)
    {
        using var command = Command(connection, transaction, sql);
        command.ExecuteNonQuery();
    }

    private SqliteConnection Open()
    {
        EnsureCreated();
        return OpenRaw();
    }

    private SqliteConnection OpenRaw()
    {
        var connection = new SqliteConnection(_connectionString);
        try
        {
            connection.Open();
            Execute(connection, null, "PRAGMA synchronous=FULL; PRAGMA foreign_keys=ON;");
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private void CheckSchemaVersion(SqliteConnection connection, SqliteTransaction transaction)
    {
        using var insert = Command(connection, transaction, "INSERT OR IGNORE INTO meta(key, value) VALUES ('schema', $version);");
        insert.Parameters.AddWithValue("$version", SchemaVersion.ToString(System.Globalization.CultureInfo.InvariantCulture));
        insert.ExecuteNonQuery();

        using var read = Command(connection, transaction, "SELECT value FROM meta WHERE key = 'schema';");
        var stored = Convert.ToString(read.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        if (!int.TryParse(stored, out var version) || version > SchemaVersion)
            throw new CloudSchemaException($"The cloud database {FilePath} has schema '{stored}'; this game knows schema {SchemaVersion} and leaves it untouched.");
    }

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS meta (key TEXT PRIMARY KEY, value TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS documents (
            path TEXT PRIMARY KEY,
            collection TEXT NOT NULL,
            id TEXT NOT NULL,
            fields TEXT NOT NULL,
            update_time INTEGER NOT NULL,
            version INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS documents_by_collection ON documents(collection, id);
        CREATE TABLE IF NOT EXISTS seeded_paths (path TEXT PRIMARY KEY);
        CREATE TABLE IF NOT EXISTS users (
            uid TEXT PRIMARY KEY,
            anonymous INTEGER NOT NULL,
            display_name TEXT NOT NULL,
            created INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS provider_accounts (
            provider TEXT NOT NULL,
            account TEXT NOT NULL,
            uid TEXT NOT NULL REFERENCES users(uid),
            email TEXT,
            PRIMARY KEY (provider, account),
            UNIQUE (uid, provider));
        CREATE INDEX IF NOT EXISTS provider_accounts_by_email ON provider_accounts(email);
        """;
}
