namespace ZintraSDK;

/// <summary>
/// The events most recently shown as popups, newest on top. Only the last <see cref="Capacity"/> are
/// kept: the history is diagnostic, and keeping every popup of a long session would only grow the heap.
/// </summary>
public sealed class MessageHistory
{
    public const int Capacity = 16;

    private readonly ZintraEvent?[] kept = new ZintraEvent?[Capacity];
    private int next;

    /// <summary>How many events are kept (at most <see cref="Capacity"/>).</summary>
    public int Count { get; private set; }

    public void Push(ZintraEvent shown)
    {
        kept[next] = shown;
        next = (next + 1) % Capacity;
        Count = Math.Min(Count + 1, Capacity);
    }
}
