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

    /// <summary><paramref name="afterBatch"/> runs in each batch's transaction after its writes, such as pruning old rows.</summary>
    public GroupCommit(Database db, Action<WriteBatch> afterBatch)
    {
        _db = db;
        _afterBatch = afterBatch;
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
    }

    private async Task WriteAll()
    {
        var batch = new List<PendingWrite>(MaxBatch);
        while (await _queue.Reader.WaitToReadAsync())
        {
            while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var pending))
            {
                batch.Add(pending);
            }
            try
            {
                Commit(batch);
                batch.ForEach(p => p.Complete());
            }
            catch (Exception) when (batch.Count > 1)
            {
                foreach (var pending in batch)
                {
                    CommitAlone(pending);
                }
            }
            catch (Exception e)
            {
                batch[0].Fail(e);
            }
            batch.Clear();
        }
    }

    private void CommitAlone(PendingWrite pending)
    {
        try
        {
            Commit([pending]);
            pending.Complete();
        }
        catch (Exception e)
        {
            pending.Fail(e);
        }
    }

    private void Commit(List<PendingWrite> batch)
    {
        using var connection = _db.Open();
        using var transaction = connection.BeginTransaction();
        using var statements = new WriteBatch(connection);
        foreach (var pending in batch)
        {
            pending.Run(statements);
        }
        _afterBatch(statements);
        transaction.Commit();
        _db.Committed(connection);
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
