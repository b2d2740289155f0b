/*
 * Keeps the active runtime's canvases in one list that Sorted orders in place on request. Sorted
 * hands out that same list, so an Add or Remove during a walk over it changes what is being
 * walked.
 */
using Engine.Core;

namespace Engine.Ui;

/// <summary>Enabled canvases in drawing order (sort order, then age), bottom first.</summary>
internal static class CanvasRegistry
{
    private static State S => EngineRuntime.Active.CanvasRegistryState;

    private static List<Canvas> Canvases => S.Canvases;

    public static void Add(Canvas canvas)
    {
        if (!Canvases.Contains(canvas))
        {
            // The number grows with each add, so a canvas removed and added again becomes the
            // youngest among equal sort orders.
            canvas.Sequence = ++S.Sequence;
            Canvases.Add(canvas);
        }
    }

    public static void Remove(Canvas canvas) => Canvases.Remove(canvas);

    public static List<Canvas> Sorted()
    {
        // Insertion sort: sort orders 0, 5, 0 become 0, 0, 5, the older 0 first.
        for (var i = 1; i < Canvases.Count; i++)
        {
            var item = Canvases[i];
            var j = i - 1;
            while (j >= 0 && (Canvases[j].SortOrder > item.SortOrder
                || (Canvases[j].SortOrder == item.SortOrder && Canvases[j].Sequence > item.Sequence)))
            {
                Canvases[j + 1] = Canvases[j];
                j--;
            }
            Canvases[j + 1] = item;
        }
        return Canvases;
    }

    /// <summary>One runtime's share of this state.</summary>
    internal sealed class State
    {
        internal long Sequence;
        internal readonly List<Canvas> Canvases = new();
    }
}
