using System.Data.Common;
using System.Threading.Channels;

namespace Backend.Storage;

/// <summary>
/// A short queue in front of the database for small writes that many requests make at once (events, log
/// reports): a writer takes what has gathered, writes it in one transaction and answers each request once
/// that transaction is committed. The database says how many writers it takes at once. A batch that fails is written again one write at a time, so one bad write
/// fails only its own request.
/// </summary>
public sealed class GroupCommit : IAsyncDisposable
{
    private const int QueueLength = 8192;
    private const int MaxBatch = 1024;

    private readonly Database _db;
    private readonly Action<WriteBatch> _afterBatch;
    private readonly Channel<PendingWrite> _queue = Channel.CreateBounded<PendingWrite>(QueueLength);
    private readonly Task[] _writers;
    private readonly WalCheckpointer? _upkeep;

    /// <summary><paramref name="afterBatch"/> runs in each batch's transaction after its writes, such as pruning old rows.</summary>
    public GroupCommit(Database db, Action<WriteBatch> afterBatch)
    {
        _db = db;
        _afterBatch = afterBatch;
        _upkeep = db.StartWriterUpkeep();
        _writers = [.. Enumerable.Range(0, db.Writers).Select(_ => Task.Run(WriteAll))];
    }

    /// <summary>Queues a write; the task ends once it is committed, with its result or its failure.</summary>
    public async Task<T> WriteAsync<T>(Func<WriteBatch, T> write)
    {
        var pending = new PendingWrite<T>(write);
        await _queue.Writer.WriteAsync(pending);
        return await pending.Done;
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await Task.WhenAll(_writers);
        _upkeep?.Dispose();
    }

    private async Task WriteAll()
    {
        var batch = new List<PendingWrite>(MaxBatch);
        // The writer's connection stays open with its statements prepared from one batch to the next; after
        // a failure it is opened afresh.
        WriteBatch? statements = null;
        try
        {
            while (await _queue.Reader.WaitToReadAsync())
            {
                while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var pending))
                {
                    batch.Add(pending);
                }
                statements = CommitGathered(statements, batch);
                batch.Clear();
            }
        }
        finally
        {
            statements?.Dispose();
        }
    }

    /// <summary>Commits the gathered writes and answers each; returns the statements to keep, or null after a failure.</summary>
    private WriteBatch? CommitGathered(WriteBatch? statements, List<PendingWrite> batch)
    {
        try
        {
            Commit(statements ??= new WriteBatch(_db.OpenGroupWriter()), batch);
            batch.ForEach(p => p.Complete());
        }
        catch (Exception e)
        {
            statements?.Dispose();
            if (batch.Count == 1)
            {
                batch[0].Fail(e);
            }
            else
            {
                batch.ForEach(CommitAlone);
            }
            return null;
        }
        if (AfterCommit(statements.Connection))
        {
            return statements;
        }
        statements.Dispose();
        return null;
    }

    private void CommitAlone(PendingWrite pending)
    {
        try
        {
            using var statements = new WriteBatch(_db.OpenGroupWriter());
            Commit(statements, [pending]);
            pending.Complete();
            AfterCommit(statements.Connection);
        }
        catch (Exception e)
        {
            pending.Fail(e);
        }
    }

    /// <summary>
    /// The database's upkeep after a commit, such as keeping its log short. The writes are kept and answered
    /// by then, so a failure here must not write them again; the upkeep is tried again after the next batch.
    /// </summary>
    private bool AfterCommit(DbConnection connection)
    {
        try
        {
            _upkeep?.CatchUp(connection);
            _db.Committed(connection);
            return true;
        }
        catch (DbException)
        {
            return false;
        }
    }

    private void Commit(WriteBatch statements, List<PendingWrite> batch)
    {
        using var transaction = statements.Begin();
        foreach (var pending in batch)
        {
            pending.Run(statements);
        }
        _afterBatch(statements);
        transaction.Commit();
    }

    private abstract class PendingWrite
    {
        public abstract void Run(WriteBatch batch);

        public abstract void Complete();

        public abstract void Fail(Exception error);
    }

    private sealed class PendingWrite<T>(Func<WriteBatch, T> write) : PendingWrite
    {
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T _result = default!;

        public Task<T> Done => _done.Task;

        public override void Run(WriteBatch batch) => _result = write(batch);

        public override void Complete() => _done.TrySetResult(_result);

        public override void Fail(Exception error) => _done.TrySetException(error);
    }
}
