using Engine.Core;

namespace Engine.Graphics;

/// <summary>
/// The enabled sprite renderers of active objects, kept in drawing order. Renderers join and leave as
/// they are enabled and disabled; removal leaves a hole that the next sort closes, and sorting is an
/// insertion sort over last frame's order, so a steady scene costs one linear pass and no allocation.
/// </summary>
internal static class SpriteRegistry
{
    private static State S => EngineRuntime.Active.SpriteRegistryState;

    private static List<SpriteRenderer?> Order => S.Order;

    public static int Count => Order.Count - S.Holes;

    public static void Add(SpriteRenderer renderer)
    {
        if (renderer.RegistryIndex >= 0)
        {
            return;
        }
        renderer.Sequence = ++S.Sequence;
        renderer.RegistryIndex = Order.Count;
        Order.Add(renderer);
    }

    public static void Remove(SpriteRenderer renderer)
    {
        var index = renderer.RegistryIndex;
        if (index < 0 || index >= Order.Count || !ReferenceEquals(Order[index], renderer))
        {
            return;
        }
        Order[index] = null;
        renderer.RegistryIndex = -1;
        S.Holes++;
    }

    public static void Clear()
    {
        foreach (var renderer in Order)
        {
            if (renderer != null)
            {
                renderer.RegistryIndex = -1;
            }
        }
        Order.Clear();
        S.Holes = 0;
    }

    /// <summary>Closes holes and sorts by sorting order, then far-to-near z, then age; returns the list to draw in order.</summary>
    public static List<SpriteRenderer?> Sorted()
    {
        if (S.Holes > 0)
        {
            var write = 0;
            for (var read = 0; read < Order.Count; read++)
            {
                if (Order[read] is { } r)
                {
                    Order[write++] = r;
                }
            }
            Order.RemoveRange(write, Order.Count - write);
            S.Holes = 0;
        }
        foreach (var r in Order)
        {
            r!.SortZ = r.Transform.Position.Z;
        }
        for (var i = 1; i < Order.Count; i++)
        {
            var item = Order[i]!;
            var j = i - 1;
            while (j >= 0 && DrawsAfter(Order[j]!, item))
            {
                Order[j + 1] = Order[j];
                j--;
            }
            Order[j + 1] = item;
        }
        for (var i = 0; i < Order.Count; i++)
        {
            Order[i]!.RegistryIndex = i;
        }
        return Order;
    }

    private static bool DrawsAfter(SpriteRenderer a, SpriteRenderer b)
    {
        if (a.SortingOrder != b.SortingOrder)
        {
            return a.SortingOrder > b.SortingOrder;
        }
        if (a.SortZ != b.SortZ)
        {
            return a.SortZ < b.SortZ;
        }
        return a.Sequence > b.Sequence;
    }

    /// <summary>One runtime's share of this state.</summary>
    internal sealed class State
    {
        internal long Sequence;
        internal int Holes;
        internal readonly List<SpriteRenderer?> Order = new();
    }
}
