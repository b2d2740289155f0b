/*
 * Describes button pictograms as signed-distance functions, negative inside, which HudArt hands to
 * ButtonArt.Round to be scaled and filled.
 */
using System.Numerics;

namespace Brinefin.Content.Ui.Hud;

/// <summary>The pictograms of the HUD, pause and game-over buttons, centred on the origin about one unit across.</summary>
public static class HudIcons
{
    public static Sdf Pause() => Sdfs.Union(Sdfs.Box(-0.12f, 0f, 0.07f, 0.24f, 0.035f), Sdfs.Box(0.12f, 0f, 0.07f, 0.24f, 0.035f));

    /// <summary>An open ring with an arrow head: go again.</summary>
    public static Sdf Restart()
    {
        var ring = Sdfs.Subtract(Sdfs.Circle(0f, 0f, 0.27f), Sdfs.Circle(0f, 0f, 0.17f));
        // A wedge from the centre, between about 3 and 45 degrees. Its far side at x = 0.4 lies
        // beyond the ring's radius of 0.27, so it cuts right through.
        var gap = Sdfs.Polygon(new Vector2(0f, 0f), new Vector2(0.4f, 0.4f), new Vector2(0.4f, 0.02f));
        var head = Sdfs.Polygon(new Vector2(0.08f, 0.38f), new Vector2(0.34f, 0.16f), new Vector2(0.06f, 0.09f));
        // The head overlaps the gap, so it is joined after the cut; joined before, it would lose
        // part of itself.
        return Sdfs.Union(Sdfs.Subtract(ring, gap), head);
    }

    public static Sdf Home()
    {
        var roof = Sdfs.Polygon(new Vector2(-0.32f, 0.02f), new Vector2(0f, 0.32f), new Vector2(0.32f, 0.02f));
        var body = Sdfs.Box(0f, -0.13f, 0.21f, 0.17f, 0.03f);
        // The door's bottom at -0.31 lies just below the body's at -0.30, which leaves the doorway
        // open at the base.
        var door = Sdfs.Box(0f, -0.19f, 0.065f, 0.12f, 0.03f);
        return Sdfs.Subtract(Sdfs.Union(roof, body), door);
    }

    public static Sdf Share() => Sdfs.Union(
        Sdfs.Circle(-0.19f, 0f, 0.09f), Sdfs.Circle(0.19f, 0.19f, 0.09f), Sdfs.Circle(0.19f, -0.19f, 0.09f),
        Sdfs.Capsule(-0.19f, 0f, 0.19f, 0.19f, 0.035f, 0.035f), Sdfs.Capsule(-0.19f, 0f, 0.19f, -0.19f, 0.035f, 0.035f));

    /// <summary>A shopping bag: the shop.</summary>
    public static Sdf Bag()
    {
        var bag = Sdfs.Box(0f, -0.08f, 0.25f, 0.2f, 0.05f);
        var handle = Sdfs.Subtract(Sdfs.Circle(0f, 0.13f, 0.14f), Sdfs.Circle(0f, 0.13f, 0.085f));
        // The handle is cut off below y = 0.10, under the bag's top at 0.12, so the two join
        // without a gap.
        return Sdfs.Union(bag, Sdfs.Subtract(handle, Sdfs.Box(0f, -0.03f, 0.3f, 0.13f)));
    }
}
