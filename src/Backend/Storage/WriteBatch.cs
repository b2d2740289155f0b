using System.Data.Common;

namespace Backend.Storage;

/// <summary>
/// The connection a group commit writes one batch on. Its statements are prepared once for the batch and run
/// again with each write's values, so a batch of many like writes is parsed and planned only once.
/// </summary>
public sealed class WriteBatch(DbConnection connection) : IDisposable
{
    private readonly Dictionary<string, DbCommand> _statements = [];

    public DbConnection Connection => connection;

    public int Execute(string sql, params (string Name, object? Value)[] parameters)
    {
        if (!_statements.TryGetValue(sql, out var command))
        {
            command = Database.Command(connection, sql, parameters);
            command.Prepare();
            _statements[sql] = command;
        }
        else
        {
            foreach (var (name, value) in parameters)
            {
                command.Parameters[name].Value = value ?? DBNull.Value;
            }
        }
        return command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        foreach (var command in _statements.Values)
        {
            command.Dispose();
        }
    }
}
