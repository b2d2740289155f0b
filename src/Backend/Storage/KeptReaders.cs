using System.Collections.Concurrent;
using System.Data.Common;

namespace Backend.Storage;

/// <summary>
/// Connections kept open for the look-ups that nearly every request makes, so their statements stay prepared.
/// A connection serves one caller at a time; one that failed is closed and never handed out again.
/// </summary>
internal sealed class KeptReaders(Func<DbConnection> open, int limit) : IDisposable
{
    private readonly ConcurrentBag<PreparedStatements> _idle = [];
    private volatile bool _disposed;

    public List<T> Query<T>(string sql, Func<DbDataReader, T> read, (string Name, object? Value)[] parameters)
    {
        var reader = _idle.TryTake(out var kept) ? kept : new PreparedStatements(open());
        List<T> rows;
        try
        {
            // Its reader is disposed once read, which resets the statement: no read snapshot outlives the look-up.
            rows = Database.Rows(reader.For(sql, parameters), read);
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
}
