namespace Engine.Core;

/// <summary>
/// One instance per type for one runtime, made on first use. Each type gets a fixed slot number once per
/// process, so a lookup is an array read.
/// </summary>
internal sealed class RuntimeSingletons
{
    private static int _slotsTaken;

    private readonly Lock _gate = new();

    // Room for every type known so far and then some, so a frame never pays for growing the array.
    private object?[] _instances = new object?[Math.Max(64, 2 * Volatile.Read(ref _slotsTaken))];

    public T Get<T>() where T : class, new()
    {
        var instances = Volatile.Read(ref _instances);
        int slot = Slot<T>.Number;
        if (slot < instances.Length && instances[slot] is T found)
        {
            return found;
        }
        return Create<T>(slot);
    }

    private T Create<T>(int slot) where T : class, new()
    {
        // Rules and HTTP answers run on other threads of the same runtime; one of them makes the instance.
        lock (_gate)
        {
            var instances = _instances;
            if (slot >= instances.Length)
            {
                Array.Resize(ref instances, Math.Max(slot + 1, instances.Length * 2));
                Volatile.Write(ref _instances, instances);
            }
            if (instances[slot] is not T made)
            {
                made = new T();
                instances[slot] = made;
            }
            return made;
        }
    }

    private static class Slot<T>
    {
        public static readonly int Number = Interlocked.Increment(ref _slotsTaken) - 1;
    }
}
