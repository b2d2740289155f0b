/*
 * Draws creature pictures in code from signed distance shapes, which are negative inside and
 * positive outside. Each public method makes an ArtCanvas of the creature's size, paints layers
 * from back to front and turns the result into a named sprite; animated creatures repeat this for
 * two frames. Coordinates are in units around the canvas centre, so a shape has to stay within
 * half the size on either side. CreatureObstacleTemplates sets its colliders in the same units, so
 * moving a shape here means checking the boxes and circles there.
 */
using System.Numerics;
using Engine.Graphics;

namespace Brinefin.Content;

/// <summary>
/// The hazard creatures that sit on obstacles and the scenery creatures that cross the background.
/// Crossing hazards (piranhas, eels) and sea horses face left in their artwork; the obstacles mirror them
/// by scale when they wait on the left. Background swimmers face right.
/// </summary>
public static class CreatureArt
{
    /// <summary>
    /// At this density the octopus, 3.0 by 3.25 units, comes to 192 by 208 pixels. The sea horse
    /// and the school fish use 96 instead, because at 64 a school fish would be only 48 by 24
    /// pixels.
    /// </summary>
    public const float PixelsPerUnit = 64f;

    public static readonly Vector2 OctopusSize = new(3.0f, 3.25f);
    public static readonly Vector2 JellyFishSize = new(2.0f, 2.5f);
    public static readonly Vector2 UrchinSize = new(2.5f, 2.5f);
    public static readonly Vector2 UrchinPuffedSize = new(4.0f, 4.0f);
    public static readonly Vector2 PiranhaPackSize = new(3.0f, 2.25f);
    public static readonly Vector2 EelSize = new(6.5f, 1.0f);
    public static readonly Vector2 BlowFishSize = new(1.75f, 1.75f);
    public static readonly Vector2 LobsterSize = new(2.75f, 2.25f);
    public static readonly Vector2 SeaHorseSize = new(0.75f, 1.25f);
    public static readonly Vector2 SchoolFishSize = new(0.75f, 0.375f);

    /// <summary>Where the three piranhas of a pack swim, relative to the pack's centre.</summary>
    public static readonly Vector2[] PiranhaOffsets = [new(-0.55f, 0.45f), new(0.6f, 0.05f), new(-0.35f, -0.55f)];

    public const float PiranhaRadius = 0.42f;

    /// <summary>
    /// The two frames share everything but the arms, whose sway changes sign, so looping them makes
    /// the arms wave while the head stays still.
    /// </summary>
    public static Sprite[] Octopus()
    {
        var frames = new Sprite[2];
        for (var f = 0; f < 2; f++)
        {
            var c = new ArtCanvas(OctopusSize.X, OctopusSize.Y, PixelsPerUnit);
            var arms = new List<Sdf>();
            for (var i = 0; i < 6; i++)
            {
                var sx = -1.0f + i * 0.4f;
                // Neighbouring arms bend opposite ways and swap in the other frame. For i = 2 the
                // knee is at x = -0.05 and the tip at -0.44 in frame 0; in frame 1 they are at
                // -0.41 and -0.08.
                var sway = (f == 0 ? 1f : -1f) * ((i % 2 == 0) ? 0.18f : -0.18f);
                var mx = sx * 1.15f + sway;
                var ex = sx * 1.3f - sway;
                arms.Add(Sdfs.Capsule(sx * 0.6f, 0.1f, mx, -0.8f, 0.2f, 0.13f));
                // Starts at the knee with the radius the upper part ended on, 0.13, so the two
                // capsules join without a step.
                arms.Add(Sdfs.Capsule(mx, -0.8f, ex, -1.45f, 0.13f, 0.05f));
            }
            var mantle = Sdfs.Ellipse(0f, 0.65f, 0.95f, 0.9f);
            // Arms and mantle become one shape before painting, so a single outline runs round the
            // whole animal and none crosses it where an arm begins.
            var body = Sdfs.SmoothUnion(Sdfs.Union([.. arms]), mantle, 0.25f);
            c.Blob(body, SeaPalette.Octopus, SeaPalette.Outline, 0.07f, 0.3f);
            for (var i = 0; i < 14; i++)
            {
                // The frame number is not among the hash arguments, so the spots lie in the same
                // places in both frames and do not flicker.
                var x = (ArtCanvas.Hash(i, 1, 41) - 0.5f) * 1.3f;
                var y = 0.5f + (ArtCanvas.Hash(i, 2, 41) - 0.3f) * 1.0f;
                c.Fill(Sdfs.Circle(x, y, 0.05f + 0.04f * ArtCanvas.Hash(i, 3, 41)), ArtCanvas.Lighten(SeaPalette.Octopus, 0.35f));
            }
            foreach (var side in new[] { -1f, 1f })
            {
                c.Fill(Sdfs.Circle(side * 0.35f, 0.35f, 0.2f), SeaPalette.Outline);
                c.Fill(Sdfs.Circle(side * 0.35f, 0.35f, 0.16f), SeaPalette.GoldLight);
                c.Fill(Sdfs.Box(side * 0.35f, 0.35f, 0.12f, 0.04f, 0.03f), SeaPalette.Eye);
            }
            frames[f] = c.ToSprite($"Octopus_{f}");
        }
        return frames;
    }

    public static Sprite[] JellyFish()
    {
        var frames = new Sprite[2];
        for (var f = 0; f < 2; f++)
        {
            var c = new ArtCanvas(JellyFishSize.X, JellyFishSize.Y, PixelsPerUnit);
            // Frame 1 narrows the bell to 0.86 and divides its height by the same factor:
            // half-width 0.85 becomes 0.73 and half-height 0.71 becomes 0.83. The ellipse keeps
            // its area, which reads as a pulse and not as shrinking.
            var squeeze = f == 0 ? 1f : 0.86f;
            for (var i = 0; i < 5; i++)
            {
                var x = (-0.5f + i * 0.25f) * squeeze;
                var wave = (i % 2 == 0 ? 0.12f : -0.12f) * (f == 0 ? 1f : -1f);
                var strand = Sdfs.Union(
                    Sdfs.Capsule(x, 0.25f, x + wave, -0.4f, 0.05f, 0.04f),
                    Sdfs.Capsule(x + wave, -0.4f, x - wave, -1.1f, 0.04f, 0.02f));
                // The blend runs from 0 at y = 0.3 to 1 at y = -1.1, where the strands end, so
                // they fade from the glow to a faint tip.
                c.Fill(strand, (px, py, d) => Color.Lerp(SeaPalette.JellyGlow, SeaPalette.Jelly.WithAlpha(0.4f), (0.3f - py) / 1.4f));
            }
            // The box cuts the lower part off the ellipse, which leaves a dome with a flat
            // underside.
            var bell = Sdfs.Intersect(Sdfs.Ellipse(0f, 0.35f, 0.85f * squeeze, 0.75f / squeeze * 0.95f),
                Sdfs.Box(0f, 0.75f, 1f, 0.62f));
            // Subtracting 0.05 from the distance grows the shape by that much. Painted before the
            // bell, the larger copy shows as a soft rim around it.
            c.Fill((x, y) => bell(x, y) - 0.05f, SeaPalette.Outline.WithAlpha(0.5f));
            // The glow follows the distance to the edge: weight 0.8 at the rim, 0.4 at a depth of
            // 0.15 and none from 0.3 inwards.
            c.Fill(bell, (x, y, d) => Color.Lerp(SeaPalette.Jelly, SeaPalette.JellyGlow, ArtCanvas.SmoothStep(-0.3f, 0f, d) * 0.8f));
            c.Fill(Sdfs.Ellipse(-0.25f * squeeze, 0.75f, 0.2f, 0.1f), Color.White.WithAlpha(0.55f));
            c.Fill(Sdfs.Ellipse(0f, 0.3f, 0.3f * squeeze, 0.12f), SeaPalette.JellyGlow.WithAlpha(0.8f));
            frames[f] = c.ToSprite($"JellyFish_{f}");
        }
        return frames;
    }

    /// <summary>
    /// Both forms come from the same steps, with lengths taken as shares of the canvas width. The
    /// puffed one has more spines, a core of 0.96 against 0.7 units, and eyes, which the small one
    /// lacks.
    /// </summary>
    public static Sprite Urchin(bool puffed)
    {
        var size = puffed ? UrchinPuffedSize : UrchinSize;
        var c = new ArtCanvas(size.X, size.Y, PixelsPerUnit);
        var core = size.X * (puffed ? 0.24f : 0.28f);
        var spineCount = puffed ? 28 : 18;
        var spines = new List<Sdf>();
        for (var i = 0; i < spineCount; i++)
        {
            // The hash shifts the spines off their even spacing by an amount that depends only on
            // the index, so the urchin looks irregular yet comes out the same on each call.
            var a = i * MathF.Tau / spineCount + ArtCanvas.Hash(i, 1, 51) * 0.15f;
            // Long and short spines alternate, 1.17 and 1.02 units on the small urchin. The 0.08
            // taken off half the width leaves room for the rounded tip and the outline inside the
            // canvas.
            var len = size.X * 0.5f - 0.08f - (i % 2) * size.X * 0.06f;
            spines.Add(Sdfs.Capsule(0f, 0f, MathF.Cos(a) * len, MathF.Sin(a) * len, size.X * 0.04f, 0.015f));
        }
        c.Blob(Sdfs.Union([.. spines]), SeaPalette.UrchinSpine, SeaPalette.Outline, 0.03f, 0.04f);
        // Spines start at the centre, so the core must be painted after them to hide their roots.
        c.Blob(Sdfs.Circle(0f, 0f, core), SeaPalette.Urchin, SeaPalette.Outline, 0.06f, core * 0.5f);
        for (var i = 0; i < 9; i++)
        {
            var a = i * MathF.Tau / 9f;
            c.Fill(Sdfs.Circle(MathF.Cos(a) * core * 0.6f, MathF.Sin(a) * core * 0.6f, core * 0.1f), SeaPalette.UrchinSpine.WithAlpha(0.8f));
        }
        if (puffed)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                c.Fill(Sdfs.Circle(side * core * 0.35f, core * 0.2f, core * 0.16f), SeaPalette.EyeWhite);
                c.Fill(Sdfs.Circle(side * core * 0.35f, core * 0.17f, core * 0.08f), SeaPalette.Eye);
            }
        }
        return c.ToSprite(puffed ? "UrchinPuffed" : "Urchin");
    }

    /// <summary>Three piranhas swimming together, facing left; frame 1 has the jaws open.</summary>
    public static Sprite[] PiranhaPack()
    {
        var frames = new Sprite[2];
        for (var f = 0; f < 2; f++)
        {
            var c = new ArtCanvas(PiranhaPackSize.X, PiranhaPackSize.Y, PixelsPerUnit);
            // The obstacle's hit circles are placed from this same array, so changing an offset
            // moves the drawn fish and its collider together. The rightmost tail ends at 0.6 + 0.7
            // = 1.3, inside the canvas half-width of 1.5.
            foreach (var o in PiranhaOffsets)
            {
                DrawPiranha(c, o.X, o.Y, f == 1);
            }
            frames[f] = c.ToSprite($"Piranhas_{f}");
        }
        return frames;
    }

    /// <summary>
    /// Paints one fish of the pack around (cx, cy) on a canvas shared with the others, so later
    /// fish cover earlier ones where they overlap. The tail goes first, because its root at cx +
    /// 0.32 lies inside the body, which ends at cx + 0.45.
    /// </summary>
    private static void DrawPiranha(ArtCanvas c, float cx, float cy, bool open)
    {
        var tail = Sdfs.Polygon(new Vector2(cx + 0.32f, cy), new Vector2(cx + 0.7f, cy + 0.28f), new Vector2(cx + 0.62f, cy),
            new Vector2(cx + 0.7f, cy - 0.28f));
        c.Blob(tail, SeaPalette.Piranha, SeaPalette.Outline, 0.04f, 0.05f);
        var body = Sdfs.Ellipse(cx, cy, 0.45f, 0.34f);
        var jaw = open ? Sdfs.Polygon(new Vector2(cx - 0.5f, cy - 0.02f), new Vector2(cx - 0.15f, cy + 0.02f), new Vector2(cx - 0.5f, cy + 0.14f)) : null;
        var shape = jaw is null ? body : Sdfs.Subtract(body, jaw);
        // The outline is painted by hand as a grown copy, since the body over it needs a colour
        // gradient. It uses the shape with the jaw cut out, so the line follows the open mouth
        // too.
        c.Fill((x, y) => shape(x, y) - 0.045f, SeaPalette.Outline);
        // The limits run from high to low, so the blend grows downwards: plain back colour above
        // cy + 0.05, half and half at cy - 0.1, full belly colour below cy - 0.25.
        c.Fill(shape, (x, y, d) => Color.Lerp(SeaPalette.Piranha, SeaPalette.PiranhaBelly, ArtCanvas.SmoothStep(cy + 0.05f, cy - 0.25f, y)));
        c.Fill(Sdfs.Ellipse(cx - 0.05f, cy + 0.12f, 0.18f, 0.06f), ArtCanvas.Lighten(SeaPalette.Piranha, 0.3f).WithAlpha(0.6f));
        for (var i = 0; i < 4; i++)
        {
            var tx = cx - 0.42f + i * 0.07f;
            var teeth = Sdfs.Polygon(new Vector2(tx, cy - 0.02f), new Vector2(tx + 0.05f, cy - 0.02f), new Vector2(tx + 0.025f, cy - 0.1f));
            // Clipping to the body keeps teeth from sticking out at the snout. The uncut body is
            // used, so the teeth are the same in both frames.
            c.Fill(Sdfs.Intersect(teeth, body), Color.White);
        }
        c.Fill(Sdfs.Circle(cx - 0.2f, cy + 0.13f, 0.075f), SeaPalette.EyeWhite);
        c.Fill(Sdfs.Circle(cx - 0.22f, cy + 0.13f, 0.04f), SeaPalette.PiranhaBelly);
    }

    /// <summary>An eel facing left with a glowing stripe; two frames of its wave.</summary>
    public static Sprite[] Eel()
    {
        var frames = new Sprite[2];
        for (var f = 0; f < 2; f++)
        {
            var c = new ArtCanvas(EelSize.X, EelSize.Y, PixelsPerUnit);
            // Half a turn reverses the sign of the sine, so frame 1 is the wave of frame 0 turned
            // upside down.
            var phase = f * MathF.PI;
            var parts = new List<Sdf>();
            const int segments = 14;
            for (var i = 0; i < segments; i++)
            {
                var t0 = i / (float)segments;
                var t1 = (i + 1) / (float)segments;
                float X(float t) => -3.0f + t * 6.0f;
                // The last factor t makes the swing grow from nothing at the head to its full size
                // at the tail. The head therefore stays put, and the eye and mouth below can use
                // fixed positions in both frames.
                float Y(float t) => MathF.Sin(t * 9f + phase) * 0.16f * t;
                // Tapers the body from radius 0.44 at the head to 0.16 at the tail. A segment ends
                // on the radius the next one starts with, so the outline stays smooth.
                var r0 = 0.4f * (1f - 0.7f * t0) + 0.04f;
                var r1 = 0.4f * (1f - 0.7f * t1) + 0.04f;
                parts.Add(Sdfs.Capsule(X(t0), Y(t0), X(t1), Y(t1), r0, r1));
            }
            var body = Sdfs.Union([.. parts]);
            c.Blob(body, SeaPalette.Eel, SeaPalette.Outline, 0.05f, 0.14f);
            // Negative only between 0.17 and 0.35 units below the skin, which gives a band that
            // follows the body. Near the head, where the body is thicker than that, the middle
            // stays dark; towards the tail the band closes into one stripe and stops just before
            // the tip, where the radius falls under 0.17.
            c.Fill((x, y) => MathF.Max(body(x, y) + 0.17f, -body(x, y) - 0.35f), SeaPalette.EelGlow.WithAlpha(0.75f));
            c.Fill(Sdfs.Circle(-2.7f, 0.09f, 0.08f), SeaPalette.EyeWhite);
            c.Fill(Sdfs.Circle(-2.72f, 0.09f, 0.045f), SeaPalette.Eye);
            c.Fill(Sdfs.Capsule(-3.0f, -0.08f, -2.65f, -0.12f, 0.02f, 0.015f), SeaPalette.Outline);
            frames[f] = c.ToSprite($"Eel_{f}");
        }
        return frames;
    }

    public static Sprite BlowFish(bool puffed)
    {
        var c = new ArtCanvas(BlowFishSize.X, BlowFishSize.Y, PixelsPerUnit);
        // Most details below are multiples of this radius, so they move and grow with the body
        // when it is puffed.
        var r = puffed ? 0.72f : 0.55f;
        if (puffed)
        {
            var spikes = new List<Sdf>();
            for (var i = 0; i < 20; i++)
            {
                var a = i * MathF.Tau / 20f;
                // Spikes begin inside the body, at 0.8 of the radius, and are covered there by the
                // body painted later. They reach 0.72 + 0.12 = 0.84 units, close to the canvas
                // half-width of 0.875, so a larger radius needs a larger BlowFishSize.
                spikes.Add(Sdfs.Capsule(MathF.Cos(a) * r * 0.8f, MathF.Sin(a) * r * 0.8f, MathF.Cos(a) * (r + 0.12f), MathF.Sin(a) * (r + 0.12f), 0.04f, 0.01f));
            }
            c.Blob(Sdfs.Union([.. spikes]), SeaPalette.BlowFishSpot, SeaPalette.Outline, 0.025f, 0.03f);
        }
        else
        {
            // Only the resting fish shows a tail; its root at 0.45 is hidden under the body, whose
            // half-width is 0.55.
            c.Blob(Sdfs.Polygon(new Vector2(0.45f, 0f), new Vector2(0.82f, 0.22f), new Vector2(0.82f, -0.22f)), SeaPalette.BlowFish, SeaPalette.Outline, 0.04f, 0.05f);
        }
        var body = puffed ? Sdfs.Circle(0f, 0f, r) : Sdfs.Ellipse(0f, 0f, r, r * 0.82f);
        c.Blob(body, SeaPalette.BlowFish, SeaPalette.Outline, 0.05f, 0.2f);
        // Intersecting with the body makes the pale belly patch follow the body's curve instead of
        // ending in box corners.
        c.Fill(Sdfs.Intersect(body, Sdfs.Box(0f, -r, r, r * 0.55f)), ArtCanvas.Lighten(SeaPalette.BlowFish, 0.5f).WithAlpha(0.7f));
        for (var i = 0; i < 8; i++)
        {
            // The hash arguments do not depend on the puffed state, so the same spots simply
            // spread apart as the fish swells.
            var x = (ArtCanvas.Hash(i, 1, 61) - 0.5f) * r * 1.3f;
            var y = ArtCanvas.Hash(i, 2, 61) * r * 0.7f;
            c.Fill(Sdfs.Circle(x, y, r * 0.07f), SeaPalette.BlowFishSpot);
        }
        var eyeR = puffed ? 0.14f : 0.12f;
        c.Fill(Sdfs.Circle(-r * 0.45f, r * 0.25f, eyeR), SeaPalette.EyeWhite);
        c.Fill(Sdfs.Circle(-r * 0.5f, r * 0.25f, eyeR * 0.5f), SeaPalette.Eye);
        // The mouth is a flat slit at rest and a round hole when puffed.
        c.Fill(Sdfs.Ellipse(-r * 0.85f, -r * 0.1f, 0.07f, puffed ? 0.07f : 0.04f), SeaPalette.Outline);
        return c.ToSprite(puffed ? "BlowFishPuffed" : "BlowFish");
    }

    /// <summary>A lobster standing on the left wall with its claws towards the channel; frame 1 opens them.</summary>
    public static Sprite[] Lobster()
    {
        var frames = new Sprite[2];
        for (var f = 0; f < 2; f++)
        {
            var c = new ArtCanvas(LobsterSize.X, LobsterSize.Y, PixelsPerUnit);
            // This is how far the claw's notch is turned, not how wide it is; the wedge has the
            // same size in both frames.
            var open = f == 1 ? 22f : 6f;
            var legs = new List<Sdf>();
            for (var i = 0; i < 4; i++)
            {
                var lx = -0.6f + i * 0.28f;
                // Legs start on the body's midline and are painted first, so the shell hides where
                // the pairs meet.
                legs.Add(Sdfs.Capsule(lx, 0f, lx - 0.1f, 0.55f, 0.04f, 0.025f));
                legs.Add(Sdfs.Capsule(lx, 0f, lx - 0.1f, -0.55f, 0.04f, 0.025f));
            }
            c.Blob(Sdfs.Union([.. legs]), SeaPalette.LobsterDark, SeaPalette.Outline, 0.03f, 0.03f);
            var tail = Sdfs.Union(Sdfs.Ellipse(-0.95f, 0f, 0.35f, 0.27f), Sdfs.Polygon(new Vector2(-1.1f, 0f), new Vector2(-1.33f, 0.3f), new Vector2(-1.33f, -0.3f)));
            var shell = Sdfs.SmoothUnion(Sdfs.Ellipse(0f, 0f, 0.75f, 0.36f), tail, 0.15f);
            c.Blob(shell, SeaPalette.Lobster, SeaPalette.Outline, 0.06f, 0.16f);
            for (var i = 0; i < 3; i++)
            {
                // The bars sit at x = -0.75, -0.93 and -1.11 and get shorter towards the rear, as
                // the tail narrows.
                c.Fill(Sdfs.Box(-0.75f - i * 0.18f, 0f, 0.02f, 0.24f - i * 0.04f), SeaPalette.LobsterDark.WithAlpha(0.7f));
            }
            foreach (var side in new[] { -1f, 1f })
            {
                c.Blob(Sdfs.Capsule(0.55f, side * 0.2f, 0.85f, side * 0.62f, 0.08f, 0.07f), SeaPalette.Lobster, SeaPalette.Outline, 0.04f, 0.05f);
                var claw = Sdfs.Ellipse(1.05f, side * 0.72f, 0.28f, 0.2f);
                // The wedge turns about its own inner point, so the hinge stays fixed in the claw.
                // Multiplying the angle by the side makes the two claws move as mirror images.
                var notch = Sdfs.Rotate(Sdfs.Polygon(new Vector2(1.0f, side * 0.72f), new Vector2(1.4f, side * 0.78f), new Vector2(1.4f, side * 0.6f)),
                    side * open, 1.0f, side * 0.72f);
                c.Blob(Sdfs.Subtract(claw, notch), SeaPalette.Lobster, SeaPalette.Outline, 0.05f, 0.08f);
                c.Fill(Sdfs.Capsule(0.7f, side * 0.12f, 1.3f, side * 0.32f, 0.012f, 0.008f), SeaPalette.LobsterDark);
                c.Fill(Sdfs.Circle(0.62f, side * 0.12f, 0.06f), SeaPalette.Eye);
            }
            frames[f] = c.ToSprite($"Lobster_{f}");
        }
        return frames;
    }

    /// <summary>A sea horse seen from the side, facing left.</summary>
    public static Sprite SeaHorse()
    {
        var c = new ArtCanvas(SeaHorseSize.X, SeaHorseSize.Y, 96f);
        // The hole lies left of the disc's centre, leaving a wall of about 0.01 units on the left
        // and 0.15 on the right, so the ring reads as a curled tail.
        var curl = Sdfs.Subtract(Sdfs.Circle(0.05f, -0.4f, 0.16f), Sdfs.Circle(-0.02f, -0.38f, 0.08f));
        var body = Sdfs.SmoothUnion(0.08f,
            Sdfs.Capsule(0.05f, 0.35f, 0.08f, -0.25f, 0.17f, 0.08f),
            Sdfs.Capsule(0.06f, 0.42f, -0.28f, 0.38f, 0.1f, 0.045f),
            curl);
        // The fin is painted before the body, which covers its inner edge and makes it seem to
        // grow from the back.
        c.Blob(Sdfs.Ellipse(0.2f, 0.05f, 0.08f, 0.15f), SeaPalette.GoldLight.WithAlpha(0.7f), SeaPalette.Outline, 0.03f, 0.03f);
        c.Blob(body, SeaPalette.SeaHorse, SeaPalette.Outline, 0.04f, 0.08f);
        for (var i = 0; i < 5; i++)
        {
            c.Fill(Sdfs.Box(0.07f, 0.25f - i * 0.11f, 0.09f, 0.012f), ArtCanvas.Darken(SeaPalette.SeaHorse, 0.75f));
        }
        c.Fill(Sdfs.Circle(-0.02f, 0.47f, 0.035f), SeaPalette.Eye);
        return c.ToSprite("SeaHorse");
    }

    /// <summary>A small background fish facing right, silver or teal.</summary>
    public static Sprite SchoolFish(bool teal)
    {
        // Both colours use the same canvas and shapes, so the two sprites can stand in for each
        // other without any change of size or position.
        var c = new ArtCanvas(SchoolFishSize.X, SchoolFishSize.Y, 96f);
        var color = teal ? SeaPalette.SchoolTeal : SeaPalette.SchoolSilver;
        c.Blob(Sdfs.Polygon(new Vector2(-0.15f, 0f), new Vector2(-0.34f, 0.14f), new Vector2(-0.34f, -0.14f)), color, SeaPalette.Outline, 0.025f, 0.03f);
        var body = Sdfs.Ellipse(0.04f, 0f, 0.26f, 0.12f);
        c.Blob(body, color, SeaPalette.Outline, 0.03f, 0.05f);
        c.Fill(Sdfs.Ellipse(0.04f, -0.04f, 0.18f, 0.04f), Color.White.WithAlpha(0.35f));
        c.Fill(Sdfs.Circle(0.19f, 0.03f, 0.03f), SeaPalette.Eye);
        return c.ToSprite(teal ? "SchoolFishTeal" : "SchoolFishSilver");
    }
}
