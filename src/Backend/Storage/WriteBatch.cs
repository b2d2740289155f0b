using System.Data.Common;

namespace Backend.Storage;

/// <summary>
/// The connection a group commit writes its batches on, which it owns. Its statements are prepared once and
/// run again with each write's values, so many like writes are parsed and planned only once.
/// </summary>
public sealed class WriteBatch(DbConnection connection) : IDisposable
{
    private readonly PreparedStatements _statements = new(connection);
    private DbTransaction? _transaction;

    public DbConnection Connection => connection;

    /// <summary>Starts the next batch's transaction; the kept statements run in it.</summary>
    public DbTransaction Begin() => _transaction = connection.BeginTransaction();

    public int Execute(string sql, params (string Name, object? Value)[] parameters)
    {
        var command = _statements.For(sql, parameters);
        command.Transaction = _transaction;
        return command.ExecuteNonQuery();
    }

    public void Dispose() => _statements.Dispose();
}
