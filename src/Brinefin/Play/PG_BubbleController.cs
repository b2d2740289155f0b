/*
 * Collects the bubble components below this object once in Start, switches them off, and then
 * lends out idle ones for each burst, where an active object counts as a bubble in use.
 */
using System.Numerics;
using Engine.SceneObjects;

namespace Brinefin.Play;

/// <summary>A pool of bubbles for small bursts of rising bubbles.</summary>
public sealed class PG_BubbleController : Component
{
    public const int BubblesPerBurst = 10;

    public PG_WaterBubble[] bubbles = [];

    private readonly List<PG_WaterBubble> _found = [];

    protected override void Start()
    {
        _found.Clear();
        GameObject.GetComponentsInChildren(_found, includeInactive: true);
        bubbles = [.. _found];
        foreach (var bubble in bubbles)
        {
            bubble.GameObject.SetActive(false);
        }
    }

    public void GenerateWaterBubbles(Vector3 referencePosition)
    {
        var started = 0;
        foreach (var bubble in bubbles)
        {
            if (started >= BubblesPerBurst)
            {
                return;
            }
            // Bubbles still active from an earlier burst are passed over, so with 25 bubbles and
            // 18 active a new burst starts only 7.
            if (bubble.GameObject.ActiveSelf)
            {
                continue;
            }
            bubble.GameObject.SetActive(true);
            bubble.CreateBubbleWithReferencePosition(referencePosition);
            started++;
        }
    }
}
