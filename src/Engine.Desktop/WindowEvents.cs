namespace Engine.Desktop;

/// <summary>The window's input events since the last frame, in the order they came.</summary>
internal sealed class WindowEvents
{
    /// <summary>More than a frame ever gets; a stalled frame drops the excess rather than growing.</summary>
    public const int Capacity = 256;

    private readonly List<WindowEvent> _events = new(Capacity);

    public IReadOnlyList<WindowEvent> Items => _events;

    public void Add(in WindowEvent e)
    {
        if (_events.Count < Capacity)
        {
            _events.Add(e);
        }
    }

    public void Clear() => _events.Clear();
}
