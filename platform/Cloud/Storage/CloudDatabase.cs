using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Platform.Cloud.Storage;

/// <summary>
/// The SQLite database of one cloud folder ("cloud.db", write-ahead log, full sync). The database keeps its
/// connections open: one writer, whose immediate transactions this process runs one at a time, and a few
/// readers, which read side by side (the log lets them read while a write runs). Each connection sets its
/// pragmas once and keeps its statements prepared. Game instances in other processes on the same folder have
/// connections of their own and take part in SQLite's locking as separate clients. The schema is made (and the
/// seed documents published) once, on first use. Thread-safe.
/// </summary>
internal sealed class CloudDatabase : IDisposable
{
    public const string FileName = "cloud.db";
    public const int SchemaVersion = 1;

    /// <summary>Idle readers kept open; a reader given back beyond these is closed.</summary>
    public const int MaxIdleReaders = 4;

    private const UnixFileMode OwnerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private readonly object _gate = new();
    private readonly object _writeGate = new();
    private readonly string _connectionString;
    private readonly Action<CloudConnection, SqliteTransaction>? _onOpened;
    private readonly Lazy<CloudKey> _key;
    private readonly ConcurrentBag<CloudConnection> _idleReaders = [];
    private CloudConnection? _writer;
    private volatile bool _created;
    private volatile bool _closed;
    private int _connectionsOpened;

    /// <param name="onOpened">Runs once per process inside the schema transaction (the seeding of server data).</param>
    /// <param name="keepConnections">
    /// False: every call opens a connection of its own and closes it after (for a store nobody disposes, such as the
    /// content tool's).
    /// </param>
    public CloudDatabase(string folderPath, Action<CloudConnection, SqliteTransaction>? onOpened = null, bool keepConnections = true)
    {
        FolderPath = Path.GetFullPath(folderPath);
        FilePath = Path.Combine(FolderPath, FileName);
        _onOpened = onOpened;
        _closed = !keepConnections;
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

    /// <summary>Connections opened so far (each sets its pragmas once).</summary>
    internal int ConnectionsOpened => Volatile.Read(ref _connectionsOpened);

    /// <summary>Runs <paramref name="work"/> on a reader, without a transaction.</summary>
    public T Read<T>(Func<CloudConnection, T> work)
    {
        EnsureCreated();
        var connection = _idleReaders.TryTake(out var idle) ? idle : OpenRaw();
        return Use(connection, work, GiveBackReader);
    }

    /// <summary>Runs <paramref name="work"/> in one immediate transaction on the writer; it commits only when the work returns.</summary>
    public T Write<T>(Func<CloudConnection, SqliteTransaction, T> work)
    {
        EnsureCreated();
        lock (_writeGate)
        {
            var connection = _writer ?? OpenRaw();
            _writer = null;
            return Use(connection, c =>
            {
                using var transaction = c.BeginTransaction(deferred: false);
                var result = work(c, transaction);
                transaction.Commit();
                return result;
            }, GiveBackWriter);
        }
    }

    /// <summary>Makes the folder, the database and its schema when missing; throws when they cannot be used.</summary>
    public void EnsureCreated()
    {
        if (_created) return;
        lock (_gate)
        {
            if (_created) return;
            if (!Directory.Exists(FolderPath))
            {
                if (OperatingSystem.IsWindows()) Directory.CreateDirectory(FolderPath);
                else Directory.CreateDirectory(FolderPath, OwnerOnlyFolder);
            }
            using (var connection = OpenRaw())
            {
                Execute(connection, null, "PRAGMA journal_mode=WAL;");
                using var transaction = connection.BeginTransaction(deferred: false);
                Execute(connection, transaction, Schema);
                CheckSchemaVersion(connection, transaction);
                _onOpened?.Invoke(connection, transaction);
                transaction.Commit();
            }
            PrivateFile.RestrictToOwner(FilePath);
            _created = true;
        }
    }

    /// <summary>
    /// The prepared statement of <paramref name="sql"/> on <paramref name="connection"/>; values go in as
    /// parameters, never into <paramref name="sql"/>. The connection owns it: never dispose it.
    /// </summary>
    public static SqliteCommand Command(CloudConnection connection, SqliteTransaction? transaction, string sql) =>
        connection.Statement(sql, transaction);

    /// <summary>Runs <paramref name="sql"/> (one or more statements) once, unprepared.</summary>
    public static void Execute(SqliteConnection connection, SqliteTransaction? transaction, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Closes the idle connections; the writer too, or, while a write runs, once it ends. Calls after this still
    /// work, each on a connection of its own.
    /// </summary>
    public void Dispose()
    {
        _closed = true;
        if (Monitor.TryEnter(_writeGate))
        {
            try
            {
                _writer?.Dispose();
                _writer = null;
            }
            finally
            {
                Monitor.Exit(_writeGate);
            }
        }
        CloseIdleReaders();
    }

    /// <summary>Runs the work, then gives the connection back; one that failed in SQLite is closed rather than used again.</summary>
    private static T Use<T>(CloudConnection connection, Func<CloudConnection, T> work, Action<CloudConnection> giveBack)
    {
        try
        {
            return work(connection);
        }
        catch (SqliteException)
        {
            connection.Dispose();
            throw;
        }
        finally
        {
            giveBack(connection);
        }
    }

    // Under the write gate.
    private void GiveBackWriter(CloudConnection connection)
    {
        if (connection.State == System.Data.ConnectionState.Open && !_closed) _writer = connection;
        else connection.Dispose();
    }

    private void GiveBackReader(CloudConnection connection)
    {
        if (connection.State != System.Data.ConnectionState.Open) return;
        if (_closed || _idleReaders.Count >= MaxIdleReaders)
        {
            connection.Dispose();
            return;
        }
        _idleReaders.Add(connection);
        // Closed meanwhile: nobody else may find it idle.
        if (_closed) CloseIdleReaders();
    }

    private void CloseIdleReaders()
    {
        while (_idleReaders.TryTake(out var connection)) connection.Dispose();
    }

    private CloudConnection OpenRaw()
    {
        var connection = CloudConnection.Open(_connectionString);
        Interlocked.Increment(ref _connectionsOpened);
        return connection;
    }

    private void CheckSchemaVersion(CloudConnection connection, SqliteTransaction transaction)
    {
        var insert = Command(connection, transaction, "INSERT OR IGNORE INTO meta(key, value) VALUES ('schema', $version);");
        insert.Parameters.AddWithValue("$version", SchemaVersion.ToString(System.Globalization.CultureInfo.InvariantCulture));
        insert.ExecuteNonQuery();

        var read = Command(connection, transaction, "SELECT value FROM meta WHERE key = 'schema';");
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
