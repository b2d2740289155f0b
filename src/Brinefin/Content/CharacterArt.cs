/*
 * Paints the playable characters, the shield bubble and a star from distance shapes instead of
 * loading pictures. A character's public method hands its name and draw method to Frames, which
 * runs that method once per swim angle on a fresh canvas and returns the sprites in that order.
 * Shapes are painted back to front, so later ones cover the joints of earlier ones, and Eyes goes
 * on last. Coordinates have their origin at the canvas centre, with the head towards positive y.
 */
using System.Numerics;
using Engine.Graphics;

namespace Brinefin.Content;

/// <summary>
/// The four playable characters, seen from above and facing up the channel (the fish turns ±50° to steer).
/// Each has three swim frames that sweep its tail or flippers.
/// </summary>
public static class CharacterArt
{
    /// <summary>
    /// A frame is 1.0 by 1.5 units, or 96 by 144 pixels at this density, so shapes should stay
    /// within 0.5 of the centre in x and 0.75 in y.
    /// </summary>
    public const float PixelsPerUnit = 96f;
    public const float Width = 1.0f;
    public const float Height = 1.5f;

    /// <summary>
    /// In degrees. The number of entries sets the number of frames, and index 1 is the straight
    /// pose.
    /// </summary>
    private static readonly float[] SwimAngles = [-14f, 0f, 14f];

    public static Sprite[] GoldFish() => Frames("GoldFish", DrawGoldFish);

    public static Sprite[] Turtle() => Frames("Turtle", DrawTurtle);

    public static Sprite[] NeedleFish() => Frames("NeedleFish", DrawNeedleFish);

    public static Sprite[] Dolphin() => Frames("Dolphin", DrawDolphin);

    private static Sprite[] Frames(string name, Action<ArtCanvas, float> draw)
    {
        var frames = new Sprite[SwimAngles.Length];
        for (var i = 0; i < frames.Length; i++)
        {
            // Drawing adds to what a canvas already holds, so sharing one would stack the poses.
            var canvas = new ArtCanvas(Width, Height, PixelsPerUnit);
            draw(canvas, SwimAngles[i]);
            frames[i] = canvas.ToSprite($"{name}_{i}");
        }
        return frames;
    }

    /// <summary>
    /// Paints outline, white, pupil and glint in that order for both sides. Offsets scale with r,
    /// and the pupil reaches about 0.84 r from the eye's centre, so it stays inside the white at
    /// any size; the 0.025 rim does not scale.
    /// </summary>
    private static void Eyes(ArtCanvas c, float y, float spread, float r)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            c.Fill(Sdfs.Circle(side * spread, y, r + 0.025f), SeaPalette.Outline);
            c.Fill(Sdfs.Circle(side * spread, y, r), SeaPalette.EyeWhite);
            c.Fill(Sdfs.Circle(side * (spread + r * 0.25f), y + r * 0.15f, r * 0.55f), SeaPalette.Eye);
            c.Fill(Sdfs.Circle(side * (spread + r * 0.05f), y + r * 0.4f, r * 0.2f), Color.White);
        }
    }

    private static void DrawGoldFish(ArtCanvas c, float tail)
    {
        // The lobes are splayed first, then the joined fan turns about a point near the body's
        // rear end, so its root stays put while the tips swing. The body painted later hides the
        // root.
        var tailFan = Sdfs.Rotate(Sdfs.SmoothUnion(0.05f,
            Sdfs.Rotate(Sdfs.Ellipse(-0.13f, -0.5f, 0.12f, 0.22f), 25f, 0f, -0.32f),
            Sdfs.Rotate(Sdfs.Ellipse(0.13f, -0.5f, 0.12f, 0.22f), -25f, 0f, -0.32f)), tail, 0f, -0.3f);
        c.Blob(tailFan, SeaPalette.Orange, SeaPalette.Outline);
        // Both angles subtract half the tail angle, so the fins turn together against the tail
        // instead of mirroring each other: at 14 they stand at 23 and -37 degrees.
        var fins = Sdfs.Union(
            Sdfs.Rotate(Sdfs.Ellipse(-0.3f, 0.02f, 0.16f, 0.07f), 30f - tail * 0.5f, -0.2f, 0.05f),
            Sdfs.Rotate(Sdfs.Ellipse(0.3f, 0.02f, 0.16f, 0.07f), -30f - tail * 0.5f, 0.2f, 0.05f));
        c.Blob(fins, SeaPalette.Orange, SeaPalette.Outline);
        // The rear part bends by half the tail angle, 7 degrees at full swing, to ease the body
        // into the fan. This overload takes the blend width last, the one above takes it first.
        var body = Sdfs.SmoothUnion(Sdfs.Ellipse(0f, 0.12f, 0.27f, 0.42f),
            Sdfs.Rotate(Sdfs.Ellipse(0f, -0.25f, 0.13f, 0.16f), tail * 0.5f, 0f, -0.1f), 0.08f);
        c.Blob(body, SeaPalette.Gold, SeaPalette.Outline);
        c.Fill(Sdfs.Ellipse(0f, 0.05f, 0.06f, 0.26f), SeaPalette.GoldLight.WithAlpha(0.7f));
        Eyes(c, 0.36f, 0.15f, 0.075f);
    }

    /// <summary>
    /// The angle is a paddling stroke here. Multiplying by side mirrors left and right, and the
    /// rear pair turns the opposite way to the front: over the three frames the front goes 11, 25,
    /// 39 and the rear -16, -30, -44.
    /// </summary>
    private static void DrawTurtle(ArtCanvas c, float stroke)
    {
        var flippers = new List<Sdf>();
        foreach (var side in new[] { -1f, 1f })
        {
            flippers.Add(Sdfs.Rotate(Sdfs.Ellipse(side * 0.36f, 0.24f, 0.2f, 0.08f), side * (25f + stroke), side * 0.2f, 0.2f));
            flippers.Add(Sdfs.Rotate(Sdfs.Ellipse(side * 0.28f, -0.28f, 0.12f, 0.06f), side * (-30f - stroke), side * 0.18f, -0.22f));
        }
        c.Blob(Sdfs.Union([.. flippers]), SeaPalette.Skin, SeaPalette.Outline);
        c.Blob(Sdfs.Ellipse(0f, -0.44f, 0.05f, 0.1f), SeaPalette.Skin, SeaPalette.Outline);
        // The head spans y 0.35 to 0.65 and the shell ends at 0.4, so the shell, painted next,
        // covers the neck.
        c.Blob(Sdfs.Ellipse(0f, 0.5f, 0.13f, 0.15f), SeaPalette.Skin, SeaPalette.Outline);
        var shell = Sdfs.Ellipse(0f, 0f, 0.3f, 0.4f);
        c.Blob(shell, SeaPalette.Shell, SeaPalette.Outline, 0.06f, 0.12f);
        var plates = new[]
        {
            Sdfs.Star(0f, 0.02f, 0.13f, 0.1f, 6), Sdfs.Circle(-0.15f, 0.2f, 0.07f), Sdfs.Circle(0.15f, 0.2f, 0.07f),
            Sdfs.Circle(-0.16f, -0.18f, 0.07f), Sdfs.Circle(0.16f, -0.18f, 0.07f), Sdfs.Circle(0f, 0.27f, 0.06f),
            Sdfs.Circle(0f, -0.25f, 0.06f),
        };
        // Painted one by one instead of as a union, so that each plate gets its own outline.
        foreach (var plate in plates)
        {
            c.Blob(plate, ArtCanvas.Lighten(SeaPalette.Shell, 0.2f), SeaPalette.ShellDark.WithAlpha(0.8f), 0.025f, 0.05f);
        }
        Eyes(c, 0.56f, 0.08f, 0.04f);
    }

    private static void DrawNeedleFish(ArtCanvas c, float tail)
    {
        // The fork swings 1.2 times the tail angle, while the body below follows with only 0.3 of
        // it, 4.2 degrees at most.
        var fork = Sdfs.Rotate(Sdfs.Union(
            Sdfs.Capsule(0f, -0.45f, -0.14f, -0.68f, 0.05f, 0.02f),
            Sdfs.Capsule(0f, -0.45f, 0.14f, -0.68f, 0.05f, 0.02f)), tail * 1.2f, 0f, -0.4f);
        c.Blob(fork, SeaPalette.NeedleStripe, SeaPalette.Outline, 0.05f, 0.03f);
        var fins = Sdfs.Union(
            Sdfs.Rotate(Sdfs.Ellipse(-0.14f, 0.05f, 0.11f, 0.04f), 35f, -0.08f, 0.05f),
            Sdfs.Rotate(Sdfs.Ellipse(0.14f, 0.05f, 0.11f, 0.04f), -35f, 0.08f, 0.05f));
        c.Blob(fins, SeaPalette.NeedleStripe, SeaPalette.Outline, 0.04f, 0.03f);
        var body = Sdfs.SmoothUnion(Sdfs.Ellipse(0f, 0f, 0.12f, 0.5f),
            Sdfs.Capsule(0f, 0.35f, 0f, 0.7f, 0.05f, 0.012f), 0.05f);
        c.Blob(Sdfs.Rotate(body, tail * 0.3f, 0f, -0.2f), SeaPalette.Needle, SeaPalette.Outline, 0.05f, 0.06f);
        // The stripe must use the same angle and pivot as the body, or it would slide off centre
        // as the fish swims.
        c.Fill(Sdfs.Rotate(Sdfs.Box(0f, -0.05f, 0.025f, 0.38f, 0.02f), tail * 0.3f, 0f, -0.2f), SeaPalette.NeedleStripe);
        Eyes(c, 0.3f, 0.07f, 0.045f);
    }

    private static void DrawDolphin(ArtCanvas c, float tail)
    {
        var flukes = Sdfs.Rotate(Sdfs.SmoothUnion(0.04f,
            Sdfs.Rotate(Sdfs.Ellipse(-0.13f, -0.58f, 0.16f, 0.06f), 20f, 0f, -0.55f),
            Sdfs.Rotate(Sdfs.Ellipse(0.13f, -0.58f, 0.16f, 0.06f), -20f, 0f, -0.55f)), tail, 0f, -0.4f);
        c.Blob(flukes, SeaPalette.Dolphin, SeaPalette.Outline, 0.05f, 0.06f);
        var fins = Sdfs.Union(
            Sdfs.Rotate(Sdfs.Ellipse(-0.25f, 0.1f, 0.14f, 0.055f), 35f, -0.15f, 0.12f),
            Sdfs.Rotate(Sdfs.Ellipse(0.25f, 0.1f, 0.14f, 0.055f), -35f, 0.15f, 0.12f));
        c.Blob(fins, SeaPalette.Dolphin, SeaPalette.Outline, 0.05f, 0.06f);
        // Trunk, tail stem and beak form one shape, so no outline cuts between them. The stem
        // turns by 0.6 of the tail angle, which carries it towards the flukes.
        var body = Sdfs.SmoothUnion(0.08f, Sdfs.Ellipse(0f, 0.05f, 0.2f, 0.5f),
            Sdfs.Rotate(Sdfs.Capsule(0f, -0.3f, 0f, -0.5f, 0.1f, 0.04f), tail * 0.6f, 0f, -0.3f),
            Sdfs.Capsule(0f, 0.5f, 0f, 0.66f, 0.07f, 0.04f));
        c.Blob(body, SeaPalette.Dolphin, SeaPalette.Outline);
        c.Fill(Sdfs.Ellipse(0f, 0.05f, 0.07f, 0.32f), SeaPalette.DolphinBelly.WithAlpha(0.55f));
        c.Fill(Sdfs.Circle(0f, 0.28f, 0.035f), SeaPalette.Outline);
        Eyes(c, 0.4f, 0.13f, 0.05f);
    }

    /// <summary>The shield bubble worn around the fish.</summary>
    public static Sprite ShieldBubble()
    {
        var c = new ArtCanvas(1.9f, 1.9f, 64f);
        var ring = Sdfs.Circle(0f, 0f, 0.88f);
        c.Fill(ring, (x, y, d) =>
        {
            // The distance d is negative inside the ring, so opacity rises from 0.12 in the middle
            // to 0.67 at the rim, leaving the fish visible through the bubble.
            var edge = ArtCanvas.SmoothStep(-0.35f, 0f, d);
            return SeaPalette.Shield.WithAlpha(0.12f + 0.55f * edge);
        });
        // Pivoting on the ellipse's own centre tilts the highlight without moving it.
        c.Fill(Sdfs.Rotate(Sdfs.Ellipse(-0.35f, 0.45f, 0.22f, 0.09f), 40f, -0.35f, 0.45f), Color.White.WithAlpha(0.6f));
        return c.ToSprite("ShieldBubble");
    }

    /// <summary>A small star of the dizzy ring shown when the fish is knocked out.</summary>
    public static Sprite Star()
    {
        // Half the canvas is 0.2 and the points reach 0.17, which leaves 0.03 for the outline.
        var c = new ArtCanvas(0.4f, 0.4f, 96f);
        c.Blob(Sdfs.Star(0f, 0f, 0.17f, 0.075f, 5), SeaPalette.Star, SeaPalette.Outline, 0.025f, 0.05f);
        return c.ToSprite("Star");
    }

    /// <summary>
    /// In the same units as the art, a little ahead of the sprite's centre, towards the head.
    /// </summary>
    internal static Vector2 ColliderCentre => new(0f, 0.1f);
}
