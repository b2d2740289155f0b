using System.Data.Common;
using System.Text.RegularExpressions;
using Npgsql;

namespace Backend.Storage;

/// <summary>
/// A PostgreSQL database that any number of backend processes share. Connections come from one pool per
/// process; the schema is made under an advisory lock, so instances starting together do not race on it.
/// </summary>
public sealed class PostgresDatabase : Database, IDisposable
{
    // Any fixed number: every instance of this backend takes the same lock around its schema step.
    private const long SchemaLock = 0x4272_696e_6566;
    private const string UniqueViolation = "23505";

    private readonly NpgsqlDataSource _source;

    public PostgresDatabase(NpgsqlConnectionStringBuilder connection)
    {
        _source = NpgsqlDataSource.Create(connection);
        Name = "postgres://" + connection.Username + "@" + connection.Host + ":" + connection.Port + "/" + connection.Database;
    }

    public override string Name { get; }

    public override DbConnection Open()
    {
        try
        {
            return _source.OpenConnection();
        }
        catch (NpgsqlException e) when (e is not PostgresException)
        {
            // The driver's own text may hold the connection string; ours names the server only.
            throw new InvalidDataException("The backend database " + Name + " cannot be reached: " + e.GetType().Name, e);
        }
    }

    // Each commit waits on the server's log flush; a few writers keep the flushes overlapping.
    public override int Writers => 8;

    public override bool IsUniqueViolation(DbException error) => error is PostgresException { SqlState: UniqueViolation };

    public override void Prepare()
    {
        try
        {
            using var connection = Open();
            Execute(connection, "SELECT pg_advisory_lock(@k)", ("@k", SchemaLock));
            try
            {
                SchemaVersions.Migrate(connection, Name, table => Scalar(connection,
                    "SELECT 1 FROM information_schema.tables WHERE table_schema = current_schema() AND table_name = @t", ("@t", table)) is not null,
                    Schema.InPostgresWords);
                Schema.Compare(Name, Expected(connection), Tables(connection, (string)Scalar(connection, "SELECT current_schema()")!));
            }
            finally
            {
                Execute(connection, "SELECT pg_advisory_unlock(@k)", ("@k", SchemaLock));
            }
        }
        catch (PostgresException e)
        {
            throw new InvalidDataException("The backend database " + Name + " cannot be used: " + e.MessageText, e);
        }
    }

    public void Dispose() => _source.Dispose();

    /// <summary>The tables as this backend makes them, made afresh as temporary tables and read back.</summary>
    private static Dictionary<string, string> Expected(DbConnection connection)
    {
        // Temporary tables cannot refer to permanent ones, and the check is of names and types only.
        Execute(connection, Regex.Replace(
            Schema.PostgresDdl.Replace("CREATE TABLE IF NOT EXISTS ", "CREATE TEMPORARY TABLE ", StringComparison.Ordinal),
            @" REFERENCES \w+\(\w+\)( ON DELETE CASCADE)?", ""));
        var schema = (string)Scalar(connection, "SELECT nspname FROM pg_namespace WHERE oid = pg_my_temp_schema()")!;
        var tables = Tables(connection, schema);
        foreach (var table in tables.Keys)
        {
            Execute(connection, "DROP TABLE " + schema + "." + table);
        }
        return tables;
    }

    /// <summary>Each table of a schema with its column names and types in order.</summary>
    private static Dictionary<string, string> Tables(DbConnection connection, string schema) =>
        Query(connection, """
            SELECT table_name, string_agg(column_name || ' ' || data_type, ',' ORDER BY ordinal_position)
            FROM information_schema.columns WHERE table_schema = @s GROUP BY table_name
            """, r => (Table: r.GetString(0), Columns: r.GetString(1)), ("@s", schema)).ToDictionary(t => t.Table, t => t.Columns);
}
