using System.Data.Common;

namespace Backend.Storage;

/// <summary>
/// The backend's one database, SQLite or PostgreSQL: connections, its schema, and the few ways the two
/// report the same failure. Statements are written once for both, every value a parameter ("@name").
/// </summary>
public abstract class Database
{
    /// <summary>Names the database in messages; never holds a password.</summary>
    public abstract string Name { get; }

    public abstract DbConnection Open();

    /// <summary>Creates what is missing of the schema and checks that what is there is this backend's.</summary>
    public abstract void Prepare();

    public abstract bool IsUniqueViolation(DbException error);

    /// <summary>
    /// A read that nearly every request makes, such as a login's: a database may keep its statement prepared
    /// between calls. Outside any transaction of the caller's.
    /// </summary>
    public virtual List<T> Lookup<T>(string sql, Func<DbDataReader, T> read, params (string, object?)[] parameters)
    {
        using var connection = Open();
        return Query(connection, sql, read, parameters);
    }

    /// <summary>The connection one group-commit writer keeps for as long as it writes.</summary>
    public virtual DbConnection OpenGroupWriter() => Open();

    /// <summary>Upkeep that runs beside the group-commit writers for as long as they live; null where none is needed.</summary>
    public virtual WalCheckpointer? StartWriterUpkeep() => null;

    /// <summary>Transactions that are worth writing at the same time: more than one only where writers do not wait on each other.</summary>
    public virtual int Writers => 1;

    /// <summary>Runs after a group of writes was committed on the connection; the place to keep a log bounded.</summary>
    public virtual void Committed(DbConnection connection)
    {
    }

    public static DbCommand Command(DbConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    public static int Execute(DbConnection connection, string sql, params (string, object?)[] parameters)
    {
        using var command = Command(connection, sql, parameters);
        return command.ExecuteNonQuery();
    }

    public static object? Scalar(DbConnection connection, string sql, params (string, object?)[] parameters)
    {
        using var command = Command(connection, sql, parameters);
        var value = command.ExecuteScalar();
        return value is DBNull ? null : value;
    }

    public static List<T> Query<T>(DbConnection connection, string sql, Func<DbDataReader, T> read,
        params (string, object?)[] parameters)
    {
        using var command = Command(connection, sql, parameters);
        return Rows(command, read);
    }

    /// <summary>Runs the statement and reads every row it gives; the statement is reset afterwards.</summary>
    public static List<T> Rows<T>(DbCommand command, Func<DbDataReader, T> read)
    {
        using var reader = command.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read())
        {
            rows.Add(read(reader));
        }
        return rows;
    }

    public static string? NullableText(DbDataReader reader, int ordinal) =>
        reader.IsDBNull(ordinal) ? null : reader.GetString(ordinal);

    public static string NewId() => Guid.NewGuid().ToString("N");

    public static long Now() => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
}
