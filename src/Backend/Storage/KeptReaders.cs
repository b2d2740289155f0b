using System.Collections.Concurrent;
using System.Data.Common;

namespace Backend.Storage;

/// <summary>
/// Connections kept open for the look-ups that nearly every request makes, each with its statements prepared
/// once: on SQLite, parsing and planning such a statement costs more than running it, and a statement lives
/// only as long as its connection stays open. A connection serves one caller at a time; one that failed is
/// closed and never handed out again.
/// </summary>
internal sealed class KeptReaders(Func<DbConnection> open, int limit) : IDisposable
{
    private readonly ConcurrentBag<Reader> _idle = [];
    private volatile bool _disposed;

    public List<T> Query<T>(string sql, Func<DbDataReader, T> read, (string Name, object? Value)[] parameters)
    {
        var reader = _idle.TryTake(out var kept) ? kept : new Reader(open());
        List<T> rows;
        try
        {
            rows = reader.Query(sql, read, parameters);
        }
        catch
        {
            reader.Dispose();
            throw;
        }
        if (_disposed || _idle.Count >= limit)
        {
            reader.Dispose();
        }
        else
        {
            _idle.Add(reader);
        }
        return rows;
    }

    public void Dispose()
    {
        _disposed = true;
        while (_idle.TryTake(out var reader))
        {
            reader.Dispose();
        }
    }

    private sealed class Reader(DbConnection connection) : IDisposable
    {
        private readonly Dictionary<string, DbCommand> _statements = [];

        public List<T> Query<T>(string sql, Func<DbDataReader, T> read, (string Name, object? Value)[] parameters)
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
            // Disposing the reader resets the statement, so no read snapshot outlives the look-up.
            using var rows = command.ExecuteReader();
            var list = new List<T>();
            while (rows.Read())
            {
                list.Add(read(rows));
            }
            return list;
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
}
