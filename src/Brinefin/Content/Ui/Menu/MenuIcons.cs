/*
 * Describes menu pictograms as signed-distance functions, negative inside. Each method combines
 * simple shapes and returns a function; nothing is drawn until a canvas samples it. MenuArt and
 * HudArt pass most of them to ButtonArt, which scales them to the button and picks the colour, so
 * the shapes carry neither size nor colour of their own. Speaker builds its sound waves with the
 * private Arc.
 */
using System.Numerics;

namespace Brinefin.Content.Ui.Menu;

/// <summary>The pictograms on the menu buttons, as shapes centred on the origin about one unit across.</summary>
public static class MenuIcons
{
    /// <summary>
    /// The beam's corners repeat the stems' outer edges and tops: x = -0.115 at y = 0.3 on the
    /// left, x = 0.335 at y = 0.38 on the right. Move a stem and its corners must follow.
    /// </summary>
    public static Sdf MusicNote() => Sdfs.Union(
        Sdfs.Rotate(Sdfs.Ellipse(-0.2f, -0.22f, 0.13f, 0.09f), 20f, -0.2f, -0.22f),
        Sdfs.Rotate(Sdfs.Ellipse(0.2f, -0.14f, 0.13f, 0.09f), 20f, 0.2f, -0.14f),
        Sdfs.Box(-0.09f, 0.04f, 0.025f, 0.26f),
        Sdfs.Box(0.31f, 0.12f, 0.025f, 0.26f),
        Sdfs.Polygon(new Vector2(-0.115f, 0.3f), new Vector2(0.335f, 0.38f), new Vector2(0.335f, 0.25f), new Vector2(-0.115f, 0.17f)));

    public static Sdf Speaker()
    {
        // The box reaches x = -0.16 and the cone starts at -0.2, so they overlap and leave no
        // seam.
        var body = Sdfs.Union(
            Sdfs.Box(-0.24f, 0f, 0.08f, 0.1f, 0.02f),
            Sdfs.Polygon(new Vector2(-0.2f, 0.1f), new Vector2(0.0f, 0.26f), new Vector2(0.0f, -0.26f), new Vector2(-0.2f, -0.1f)));
        // The bands span 0.115 to 0.205 and 0.255 to 0.345 from their shared centre, leaving 0.05
        // between them.
        var waves = Sdfs.Union(Arc(0.04f, 0.16f, 0.045f), Arc(0.04f, 0.3f, 0.045f));
        return Sdfs.Union(body, waves);
    }

    /// <summary>The slash drawn over a switched-off icon.</summary>
    public static Sdf Slash() => Sdfs.Capsule(-0.3f, -0.3f, 0.3f, 0.3f, 0.06f, 0.06f);

    public static Sdf Mail()
    {
        var envelope = Sdfs.Box(0f, 0f, 0.32f, 0.22f, 0.04f);
        var flap = Sdfs.Union(
            Sdfs.Capsule(-0.28f, 0.17f, 0f, -0.04f, 0.035f, 0.035f),
            Sdfs.Capsule(0.28f, 0.17f, 0f, -0.04f, 0.035f, 0.035f));
        // The flap's V is cut out of the envelope, so the button's body shows through as lines.
        // The strokes end just inside the outline and don't notch it.
        return Sdfs.Subtract(envelope, flap);
    }

    /// <summary>Three podium steps: the leaderboards.</summary>
    public static Sdf Podium() => Sdfs.Union(
        Sdfs.Box(-0.24f, -0.14f, 0.1f, 0.13f, 0.02f),
        Sdfs.Box(0f, -0.06f, 0.1f, 0.21f, 0.02f),
        Sdfs.Box(0.24f, -0.18f, 0.1f, 0.09f, 0.02f),
        Sdfs.Star(0f, 0.27f, 0.1f, 0.045f, 5));

    public static Sdf Plus() => Sdfs.Union(Sdfs.Box(0f, 0f, 0.26f, 0.07f, 0.03f), Sdfs.Box(0f, 0f, 0.07f, 0.26f, 0.03f));

    /// <summary>
    /// Runs from x = -0.18 to 0.3, off centre on purpose of balance: the triangle's centroid is
    /// then at -0.02, close to the middle.
    /// </summary>
    public static Sdf Play() => Sdfs.Polygon(new Vector2(-0.18f, 0.28f), new Vector2(0.3f, 0f), new Vector2(-0.18f, -0.28f));

    /// <summary>A chevron pointing right; mirrored for left.</summary>
    public static Sdf Chevron() => Sdfs.Union(
        Sdfs.Capsule(-0.1f, 0.24f, 0.14f, 0f, 0.065f, 0.065f),
        Sdfs.Capsule(-0.1f, -0.24f, 0.14f, 0f, 0.065f, 0.065f));

    /// <summary>
    /// The three strokes share the point (-0.24, 0), where their round ends form a smooth tip.
    /// </summary>
    public static Sdf BackArrow() => Sdfs.Union(
        Sdfs.Capsule(-0.24f, 0f, 0.24f, 0f, 0.06f, 0.06f),
        Sdfs.Capsule(-0.24f, 0f, -0.04f, 0.2f, 0.06f, 0.06f),
        Sdfs.Capsule(-0.24f, 0f, -0.04f, -0.2f, 0.06f, 0.06f));

    /// <summary>
    /// Both strokes use the point (-0.05, -0.15); changing it in one alone would break the corner.
    /// </summary>
    public static Sdf Check() => Sdfs.Union(
        Sdfs.Capsule(-0.2f, 0.02f, -0.05f, -0.15f, 0.06f, 0.06f),
        Sdfs.Capsule(-0.05f, -0.15f, 0.24f, 0.18f, 0.06f, 0.06f));

    public static Sdf Padlock() => Sdfs.Union(
        Sdfs.Box(0f, -0.08f, 0.2f, 0.16f, 0.04f),
        Sdfs.Subtract(Sdfs.Circle(0f, 0.1f, 0.15f), Sdfs.Union(Sdfs.Circle(0f, 0.1f, 0.09f), Sdfs.Box(0f, -0.05f, 0.2f, 0.15f))));

    /// <summary>The classic shield outline.</summary>
    public static Sdf Shield() => Sdfs.SmoothUnion(
        Sdfs.Box(0f, 0.12f, 0.3f, 0.2f, 0.06f),
        Sdfs.Polygon(new Vector2(-0.3f, 0.05f), new Vector2(0.3f, 0.05f), new Vector2(0f, -0.38f)), 0.08f);

    /// <summary>
    /// The button on top starts at y = 0.26, exactly where the dial's ring ends. Both hands start
    /// at the dial's centre, and the longer reaches about 0.205, clear of the ring's inner radius
    /// of 0.23.
    /// </summary>
    public static Sdf Stopwatch() => Sdfs.Union(
        Sdfs.Subtract(Sdfs.Circle(0f, -0.04f, 0.3f), Sdfs.Circle(0f, -0.04f, 0.23f)),
        Sdfs.Box(0f, 0.31f, 0.07f, 0.05f, 0.02f),
        Sdfs.Capsule(0f, -0.04f, 0.1f, 0.08f, 0.035f, 0.03f),
        Sdfs.Capsule(0f, -0.04f, 0f, 0.14f, 0.03f, 0.025f));

    /// <summary>The SDK's emblem: a four-point sparkle in a ring.</summary>
    public static Sdf Sparkle() => Sdfs.Union(
        Sdfs.Star(0f, 0f, 0.3f, 0.09f, 4),
        Sdfs.Star(0.24f, 0.24f, 0.09f, 0.03f, 4));

    /// <summary>A ring slice right of (cx, 0): the sound waves.</summary>
    private static Sdf Arc(float cx, float radius, float thickness)
    {
        // The thickness counts to both sides of the radius, so 0.045 gives a band 0.09 wide.
        var ring = Sdfs.Subtract(Sdfs.Circle(cx, 0f, radius + thickness), Sdfs.Circle(cx, 0f, radius - thickness));
        // Opens about 39 degrees above and below the x axis. It ends 1 unit from cx, so a ring
        // with a larger outer radius would be cut off.
        var wedge = Sdfs.Polygon(new Vector2(cx, 0f), new Vector2(cx + 1f, 0.8f), new Vector2(cx + 1f, -0.8f));
        return Sdfs.Intersect(ring, wedge);
    }
}
