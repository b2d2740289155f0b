using System.Data.Common;
using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;

namespace Backend.Storage;

/// <summary>
/// The embedded default: one SQLite file. With <paramref name="memoryLimit"/> SQLite keeps at most about that
/// many bytes in this process (it then reuses page-cache pages instead of taking more), however many pooled
/// connections each fill a cache of their own.
/// </summary>
public sealed class SqliteDatabase(string path, long? memoryLimit = null) : Database, IDisposable
{
    private const int UniqueViolation = 19;
    private const long LogLimit = 32 * 1024 * 1024;

    public string Path => path;

    public override string Name => path;

    private readonly string _connectionString = new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        Cache = SqliteCacheMode.Private,
        Pooling = true,
        DefaultTimeout = 30,
    }.ToString();

    // WAL commits need no full sync; the native busy handler waits in short steps where the driver's own
    // retry would sleep far longer when writers meet. A log that grew under readers is cut back once a
    // checkpoint has caught up. The memory limit is the process's, so every connection states it (a number
    // of ours, never outside input).
    private readonly string _pragmas = "PRAGMA foreign_keys = ON; PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 5000;" +
        " PRAGMA journal_size_limit = 16777216;" +
        (memoryLimit is long limit
            ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $" PRAGMA soft_heap_limit = {limit};")
            : "");

    // The pool hands the same native connections out again, and the settings stay on them: each is set once.
    private readonly ConditionalWeakTable<object, object> _configured = [];

    private KeptReaders? _readers;

    private KeptReaders Readers => LazyInitializer.EnsureInitialized(ref _readers, () => new KeptReaders(Open, Environment.ProcessorCount));

    public override List<T> Lookup<T>(string sql, Func<DbDataReader, T> read, params (string, object?)[] parameters) =>
        Readers.Query(sql, read, parameters);

    public void Dispose() => _readers?.Dispose();

    /// <summary>
    /// A connection of its own, outside the pool, since it leaves copying the log back to the checkpointer:
    /// no commit on it stops to checkpoint.
    /// </summary>
    public override DbConnection OpenGroupWriter()
    {
        var connection = new SqliteConnection(_connectionString + ";Pooling=False");
        connection.Open();
        Execute(connection, _pragmas + " PRAGMA wal_autocheckpoint = 0;");
        return connection;
    }

    public override WalCheckpointer StartWriterUpkeep() => new(Open);

    public override DbConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        if (_configured.TryGetValue(connection.Handle!, out _))
        {
            return connection;
        }
        using var pragma = connection.CreateCommand();
        pragma.CommandText = _pragmas;
        pragma.ExecuteNonQuery();
        _configured.TryAdd(connection.Handle!, connection.Handle!);
        return connection;
    }

    /// <summary>
    /// Readers that overlap without a pause keep the automatic checkpoints from ever reaching the end of the
    /// write-ahead log, so it grows without bound under load; past a limit the writer waits for them once and
    /// cuts it back.
    /// </summary>
    public override void Committed(DbConnection connection)
    {
        var log = new FileInfo(path + "-wal");
        if (log.Exists && log.Length > LogLimit)
        {
            Execute(connection, "PRAGMA wal_checkpoint(TRUNCATE)");
        }
    }

    public override bool IsUniqueViolation(DbException error) =>
        error is SqliteException { SqliteErrorCode: UniqueViolation };

    /// <summary>
    /// Creates what is missing, then checks the file: its pages must be sound and its tables exactly ours
    /// with our columns. A file that fails is left as it is and named in the error, so nothing stored is
    /// lost to a start that writes into a damaged or foreign database.
    /// </summary>
    public override void Prepare()
    {
        try
        {
            using var connection = Open();
            Execute(connection, "PRAGMA journal_mode = WAL;");
            SchemaVersions.Migrate(connection, Name, table =>
                Scalar(connection, "SELECT 1 FROM sqlite_schema WHERE type = 'table' AND name = @t", ("@t", table)) is not null, sql => sql);
            var check = Query(connection, "PRAGMA quick_check", r => r.GetString(0));
            if (check is not ["ok"])
            {
                throw new InvalidDataException("The backend database " + path + " is damaged: " + string.Join("; ", check.Take(3)));
            }
            using var expected = new SqliteConnection("Data Source=:memory:");
            expected.Open();
            Execute(expected, Schema.Ddl);
            Schema.Compare(Name, Tables(expected), Tables(connection));
        }
        catch (SqliteException e)
        {
            throw new InvalidDataException("The backend database " + path + " cannot be used: " + e.Message, e);
        }
    }

    /// <summary>Each table with its column names and types in order.</summary>
    private static Dictionary<string, string> Tables(DbConnection connection) =>
        Query(connection, "SELECT name FROM sqlite_schema WHERE type = 'table' AND name NOT LIKE 'sqlite%'", r => r.GetString(0))
            .ToDictionary(name => name, name => string.Join(",", Query(connection,
                "SELECT name || ' ' || type FROM pragma_table_info(@t)", r => r.GetString(0), ("@t", name))));
}
