namespace Brinefin.Screens.Loading;

/// <summary>A list of listeners that may be added to and removed from any thread: each change is a compare-and-swap of the whole list.</summary>
public sealed class Notification<T>
{
    private Action<T>? _listeners;

    public void Add(Action<T> listener) => Change(listener, add: true);

    public void Remove(Action<T> listener) => Change(listener, add: false);

    public void Raise(T value) => Volatile.Read(ref _listeners)?.Invoke(value);

    private void Change(Action<T> listener, bool add)
    {
        Action<T>? seen;
        Action<T>? next;
        do
        {
            seen = Volatile.Read(ref _listeners);
            next = add ? (Action<T>?)Delegate.Combine(seen, listener) : (Action<T>?)Delegate.Remove(seen, listener);
        }
        while (Interlocked.CompareExchange(ref _listeners, next, seen) != seen);
    }
}
