using System.Data.Common;

namespace Backend.Storage;

/// <summary>
/// Copies the write-ahead log back into the SQLite file beside the writers instead of in their commits: a
/// checkpoint writes and syncs the pages, which would otherwise hold the commit that happens to trip it and
/// every write queued behind that one. It runs while its group commit lives, often while the log grows and
/// seldom while nothing is written. A round that fails is tried again at the next; the log's hard bound stays
/// with the writer.
/// </summary>
public sealed class WalCheckpointer : IDisposable
{
    private static readonly TimeSpan Busy = TimeSpan.FromMilliseconds(50);
    private static readonly TimeSpan Idle = TimeSpan.FromSeconds(2);

    // Writers go on appending while a round copies, so under steady writes the rounds never reach the log's
    // end and the log is never started over. Past this many frames the writer finishes the copy itself
    // between two of its commits, which leaves it little to do.
    private const long CatchUpFrames = 2048;

    private readonly Func<DbConnection> _open;
    private readonly Timer _timer;
    private TimeSpan _interval = Busy;
    private long _lastLogFrames = -1;
    private long _logFrames;

    internal WalCheckpointer(Func<DbConnection> open)
    {
        _open = open;
        _timer = new Timer(_ => Round(), null, Busy, Timeout.InfiniteTimeSpan);
    }

    /// <summary>
    /// Called by a writer after its commit, on its connection: once the log is long, copies what the rounds have
    /// not, so the next write can start the log over.
    /// </summary>
    public void CatchUp(DbConnection connection)
    {
        if (Volatile.Read(ref _logFrames) > CatchUpFrames)
        {
            var (logFrames, copied) = Checkpoint(connection);
            Volatile.Write(ref _logFrames, copied == logFrames ? 0 : logFrames);
        }
    }

    private void Round()
    {
        try
        {
            using var connection = _open();
            var (logFrames, _) = Checkpoint(connection);
            Volatile.Write(ref _logFrames, logFrames);
            var wrote = logFrames != _lastLogFrames;
            _lastLogFrames = logFrames;
            _interval = wrote ? Busy : TimeSpan.FromTicks(Math.Min(Idle.Ticks, _interval.Ticks * 2));
        }
        catch (DbException)
        {
            _interval = Busy;
        }
        try
        {
            _timer.Change(_interval, Timeout.InfiniteTimeSpan);
        }
        catch (ObjectDisposedException)
        {
        }
    }

    // A passive checkpoint takes no lock that writers or readers wait on; it copies what no reader still needs.
    private static (long LogFrames, long Copied) Checkpoint(DbConnection connection) =>
        Database.Query(connection, "PRAGMA wal_checkpoint(PASSIVE)", r => (r.GetInt64(1), r.GetInt64(2)))[0];

    public void Dispose()
    {
        using var stopped = new ManualResetEvent(false);
        if (_timer.Dispose(stopped))
        {
            stopped.WaitOne();
        }
    }
}
