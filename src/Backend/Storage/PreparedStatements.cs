using System.Data.Common;

namespace Backend.Storage;

/// <summary>
/// Statements prepared once on a connection this owns and run again with each call's values: parsing and
/// planning a statement costs more than running it, and it lives only as long as its connection stays open.
/// </summary>
public sealed class PreparedStatements(DbConnection connection) : IDisposable
{
    private readonly Dictionary<string, DbCommand> _statements = [];

    public DbConnection Connection => connection;

    /// <summary>The statement for <paramref name="sql"/>, prepared on first use, with these values bound.</summary>
    public DbCommand For(string sql, (string Name, object? Value)[] parameters)
    {
        if (!_statements.TryGetValue(sql, out var command))
        {
            command = Database.Command(connection, sql, parameters);
            command.Prepare();
            _statements[sql] = command;
            return command;
        }
        foreach (var (name, value) in parameters)
        {
            command.Parameters[name].Value = value ?? DBNull.Value;
        }
        return command;
    }

    public void Dispose()
    {
        foreach (var command in _statements.Values)
        {
            command.Dispose();
        }
        connection.Dispose();
    }
}
