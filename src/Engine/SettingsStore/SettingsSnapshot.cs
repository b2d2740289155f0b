namespace Engine.SettingsStore;

/// <summary>
/// The store's entries as they were at one change, handed from the frame to the writer. Snapshots are
/// reused, so taking one copies the entries into an array that is already there.
/// </summary>
internal sealed class SettingsSnapshot
{
    private KeyValuePair<string, SettingsEntry>[] _items;

    public SettingsSnapshot(int capacity)
    {
        _items = new KeyValuePair<string, SettingsEntry>[Math.Max(capacity, 16)];
    }

    /// <summary>The store's change count when the snapshot was taken; a later snapshot has a higher one.</summary>
    public long Version { get; private set; }

    public int Count { get; private set; }

    public ReadOnlySpan<KeyValuePair<string, SettingsEntry>> Items => _items.AsSpan(0, Count);

    public void Fill(Dictionary<string, SettingsEntry> entries, long version)
    {
        if (_items.Length < entries.Count)
        {
            _items = new KeyValuePair<string, SettingsEntry>[entries.Count * 2];
        }
        var i = 0;
        foreach (var item in entries)
        {
            _items[i++] = item;
        }
        Count = i;
        Version = version;
    }

    /// <summary>Lets go of the texts, so a snapshot waiting in the pool keeps nothing alive.</summary>
    public void Clear()
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
    }
}
