using Engine.Files;

namespace Engine.SettingsStore;

/// <summary>
/// Writes settings snapshots to the file on a thread of its own, so a frame that stores a change only
/// hands over a snapshot. Snapshots are written in the order they were handed over; one that is still
/// waiting when a newer one arrives is dropped, since the newer holds all it held. Each write goes to a
/// temporary file renamed over the old one.
/// </summary>
internal sealed class SettingsWriter : IDisposable
{
    /// <summary>Snapshots made at the start; the frame takes one while one waits and one is written.</summary>
    private const int PooledSnapshots = 3;

    private readonly object _gate = new();
    private readonly string _path;
    private readonly SettingsFile _file = new();
    private readonly Stack<SettingsSnapshot> _free = new();
    private readonly Queue<WriteOutcome> _outcomes = new();
    private readonly Thread _thread;
    private SettingsSnapshot? _waiting;
    private long _writingVersion = -1;
    private bool _stopping;

    public SettingsWriter(string path, int capacity)
    {
        _path = path;
        for (var i = 0; i < PooledSnapshots; i++)
        {
            _free.Push(new SettingsSnapshot(capacity * 2));
        }
        _thread = new Thread(Run) { IsBackground = true, Name = "settings writer" };
        _thread.Start();
    }

    /// <summary>True when this version waits or is being written, so handing it over again would add nothing.</summary>
    public bool IsOnItsWay(long version)
    {
        lock (_gate)
        {
            return _waiting?.Version == version || _writingVersion == version;
        }
    }

    /// <summary>Takes the entries as they are now and queues them for writing.</summary>
    public void Hand(Dictionary<string, SettingsEntry> entries, long version)
    {
        SettingsSnapshot snapshot;
        lock (_gate)
        {
            snapshot = _free.Count > 0 ? _free.Pop() : new SettingsSnapshot(entries.Count * 2);
        }
        snapshot.Fill(entries, version);
        lock (_gate)
        {
            if (_waiting != null)
            {
                Release(_waiting);
            }
            _waiting = snapshot;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>The result of a finished write, oldest first.</summary>
    public bool TryTakeOutcome(out WriteOutcome outcome)
    {
        lock (_gate)
        {
            return _outcomes.TryDequeue(out outcome);
        }
    }

    /// <summary>Returns once every snapshot handed over so far is written or has failed.</summary>
    public void WaitUntilIdle()
    {
        lock (_gate)
        {
            while (_waiting != null || _writingVersion >= 0)
            {
                Monitor.Wait(_gate);
            }
        }
    }

    /// <summary>Writes what is still waiting, then stops the thread.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        _thread.Join();
    }

    private void Run()
    {
        while (true)
        {
            SettingsSnapshot snapshot;
            lock (_gate)
            {
                while (_waiting == null && !_stopping)
                {
                    Monitor.Wait(_gate);
                }
                if (_waiting == null)
                {
                    return;
                }
                snapshot = _waiting;
                _waiting = null;
                _writingVersion = snapshot.Version;
            }
            string? error = null;
            try
            {
                AtomicFile.Write(_path, _file.Serialize(snapshot.Items));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = e.Message;
            }
            lock (_gate)
            {
                _outcomes.Enqueue(new WriteOutcome(snapshot.Version, error));
                _writingVersion = -1;
                Release(snapshot);
                Monitor.PulseAll(_gate);
            }
        }
    }

    private void Release(SettingsSnapshot snapshot)
    {
        snapshot.Clear();
        _free.Push(snapshot);
    }
}

/// <summary>A finished write: <see cref="Error"/> is null when the file now holds <see cref="Version"/>.</summary>
internal readonly record struct WriteOutcome(long Version, string? Error);
