using Engine.Graphics;

namespace Brinefin.Content;

/// <summary>
/// The size of one reef or coral as the channel sees it. The sprite is exactly Width x Height world units,
/// because the obstacle generator spaces rows by sprite height; the collider is the solid body of the
/// shape, set a little inside the soft outline so a graze of the glow does not count as a hit.
/// </summary>
public readonly record struct ReefShape(string Name, float Width, float Height, int Seed, bool Green);

/// <summary>
/// Rock reefs of the blue sea and coral growths of the green sea, drawn anchored on the left edge with the
/// tip pointing right; the right-hand obstacles show them mirrored.
/// </summary>
public static class ReefArt
{
    public const float PixelsPerUnit = 64f;

    /// <summary>How far the collider's box stops short of the tip and of the top and bottom.</summary>
    public const float ColliderInset = 0.2f;

    /// <summary>
    /// Blue reefs by the tag of their sprite group. Widths are chosen with the placements of the generator
    /// so that a left reef ends about a unit left of the centre and a right one about half a unit right of
    /// it: a zig-zag always leaves a corridor wider than the fish.
    /// </summary>
    public static readonly ReefShape[] BlueReefs =
    [
        new("HurdleLeftRight1", 6.0f, 2.0f, 11, false),
        new("HurdleLeftRight2", 7.25f, 1.5f, 12, false),
        new("HurdleLeftRight3", 10.0f, 2.5f, 13, false),
        new("HurdleLeftRight4", 10.5f, 2.0f, 14, false),
        new("HurdleLeftRight5", 11.0f, 3.0f, 15, false),
    ];

    /// <summary>Green corals; they stand on the wall and reach towards the centre.</summary>
    public static readonly ReefShape[] GreenCorals =
    [
        new("GreenBgCoral1", 5.0f, 2.5f, 21, true),
        new("GreenBgCoral2", 5.0f, 2.0f, 22, true),
        new("GreenBgCoral3", 5.25f, 2.25f, 23, true),
        new("GreenBgCoral4", 4.75f, 2.75f, 24, true),
    ];

    /// <summary>One half of a cave: two of these face each other with the passage between them.</summary>
    public static readonly ReefShape BlueCave = new("CaveReef", 7.0f, 2.0f, 31, false);

    public static readonly ReefShape GreenCave = new("GreenCaveCoral", 7.0f, 2.0f, 32, true);

    public static Sprite Draw(ReefShape reef) => reef.Green ? DrawCoral(reef) : DrawRock(reef);

    /// <summary>The solid outline shared by artwork and collider: thick at the wall, rounded at the tip.</summary>
    internal static Sdf Body(ReefShape reef, float margin)
    {
        var w = reef.Width;
        var h = reef.Height;
        var left = -w / 2f;
        var half = h / 2f - margin;
        // Full height where it grows out of the wall, thinning over the part that shows in the channel,
        // in lumps of their own size that reach the top or the bottom in turn, so the outline reads as
        // rock, not as a slab.
        var parts = new List<Sdf> { Sdfs.Ellipse(left, 0f, w * 0.2f, half) };
        var n = Math.Max(5, (int)(w / 0.55f));
        for (var i = 0; i < n; i++)
        {
            var t = (i + 0.5f) / n;
            var profile = 1f - 0.6f * ArtCanvas.SmoothStep(0.2f, 1f, t);
            var r = half * profile * (0.55f + 0.3f * ArtCanvas.Hash(i, 1, reef.Seed));
            var rx = r * (1.1f + 0.5f * ArtCanvas.Hash(i, 3, reef.Seed));
            var cx = MathF.Min(left + margin + t * (w - margin * 2f), w / 2f - margin - rx);
            var side = (i % 2 == 0 ? 1f : -1f) * (0.45f + 0.55f * ArtCanvas.Hash(i, 2, reef.Seed));
            var cy = side * (half * profile - r);
            parts.Add(Sdfs.Ellipse(cx, cy, rx, r));
        }
        var shape = Sdfs.SmoothUnion(h * 0.12f, [.. parts]);
        return Sdfs.Intersect(shape, Sdfs.Box(0f, 0f, w / 2f - margin, h / 2f - margin));
    }

    private static Sprite DrawRock(ReefShape reef)
    {
        var c = new ArtCanvas(reef.Width, reef.Height, PixelsPerUnit);
        var body = Sdfs.Rough(Body(reef, 0.1f), 0.07f, 2.2f, reef.Seed);
        c.Blob(body, SeaPalette.Rock, SeaPalette.Outline, 0.07f, 0.35f);
        c.Speckle(body, SeaPalette.RockDark.WithAlpha(0.55f), 0.45f, 0.06f, reef.Seed + 5);
        c.Speckle(body, SeaPalette.RockLight.WithAlpha(0.45f), 0.25f, 0.04f, reef.Seed + 6);
        var w = reef.Width;
        var h = reef.Height;
        for (var i = 0; i < (int)(w * 1.2f); i++)
        {
            var bx = -w / 2f + 0.4f + ArtCanvas.Hash(i, 7, reef.Seed) * (w * 0.8f);
            var by = (ArtCanvas.Hash(i, 8, reef.Seed) - 0.5f) * h * 0.7f;
            if (body(bx, by) > -0.15f)
            {
                continue;
            }
            var r = 0.06f + 0.06f * ArtCanvas.Hash(i, 9, reef.Seed);
            c.Blob(Sdfs.Circle(bx, by, r), SeaPalette.Barnacle, SeaPalette.Outline, 0.025f, 0.05f);
            c.Fill(Sdfs.Circle(bx, by, r * 0.4f), SeaPalette.RockDark);
        }
        for (var i = 0; i < (int)(w * 0.7f); i++)
        {
            var tx = -w / 2f + 0.5f + ArtCanvas.Hash(i, 10, reef.Seed) * (w * 0.7f);
            var ty = h * 0.3f * (ArtCanvas.Hash(i, 11, reef.Seed) - 0.2f);
            if (body(tx, ty) > -0.2f)
            {
                continue;
            }
            var tint = i % 2 == 0 ? SeaPalette.CoralViolet : SeaPalette.CoralCyan;
            var tuft = Sdfs.Union(
                Sdfs.Capsule(tx, ty, tx - 0.12f, ty + 0.18f, 0.05f, 0.035f),
                Sdfs.Capsule(tx, ty, tx + 0.12f, ty + 0.2f, 0.05f, 0.035f),
                Sdfs.Capsule(tx, ty, tx, ty + 0.24f, 0.05f, 0.035f));
            c.Blob(Sdfs.Intersect(tuft, body), tint, SeaPalette.Outline, 0.03f, 0.05f);
        }
        return c.ToSprite(reef.Name);
    }

    private static Sprite DrawCoral(ReefShape reef)
    {
        var c = new ArtCanvas(reef.Width, reef.Height, PixelsPerUnit);
        var w = reef.Width;
        var h = reef.Height;
        var body = Sdfs.Rough(Body(reef, 0.12f), 0.1f, 3f, reef.Seed);
        c.Blob(body, SeaPalette.Kelp, SeaPalette.OutlineGreen, 0.07f, 0.3f);
        c.Speckle(body, SeaPalette.KelpDark.WithAlpha(0.6f), 0.5f, 0.05f, reef.Seed + 3);
        // Branching coral fingers grow out of the mass but stay inside the sprite bounds.
        var bounds = Sdfs.Box(0f, 0f, w / 2f - 0.1f, h / 2f - 0.1f);
        for (var i = 0; i < (int)(w * 1.6f); i++)
        {
            var bx = -w / 2f + 0.3f + ArtCanvas.Hash(i, 4, reef.Seed) * (w * 0.85f);
            var by = (ArtCanvas.Hash(i, 5, reef.Seed) - 0.5f) * h * 0.5f;
            if (body(bx, by) > -0.1f)
            {
                continue;
            }
            var angle = (ArtCanvas.Hash(i, 6, reef.Seed) - 0.5f) * 2.4f + (by > 0 ? 1.57f : -1.57f);
            var len = 0.25f + 0.3f * ArtCanvas.Hash(i, 7, reef.Seed);
            var ex = bx + MathF.Cos(angle) * len;
            var ey = by + MathF.Sin(angle) * len;
            var finger = Sdfs.Union(
                Sdfs.Capsule(bx, by, ex, ey, 0.07f, 0.045f),
                Sdfs.Capsule(ex, ey, ex + MathF.Cos(angle + 0.6f) * len * 0.5f, ey + MathF.Sin(angle + 0.6f) * len * 0.5f, 0.045f, 0.03f),
                Sdfs.Capsule(ex, ey, ex + MathF.Cos(angle - 0.6f) * len * 0.5f, ey + MathF.Sin(angle - 0.6f) * len * 0.5f, 0.045f, 0.03f));
            var tint = (i % 3) switch { 0 => SeaPalette.CoralLime, 1 => SeaPalette.CoralTeal, _ => SeaPalette.Moss };
            c.Blob(Sdfs.Intersect(finger, bounds), tint, SeaPalette.OutlineGreen, 0.03f, 0.05f);
        }
        for (var i = 0; i < (int)(w * 1.5f); i++)
        {
            var px = -w / 2f + 0.3f + ArtCanvas.Hash(i, 12, reef.Seed) * (w * 0.8f);
            var py = (ArtCanvas.Hash(i, 13, reef.Seed) - 0.5f) * h * 0.6f;
            if (body(px, py) < -0.12f)
            {
                c.Fill(Sdfs.Circle(px, py, 0.035f), SeaPalette.CoralLime.WithAlpha(0.8f));
            }
        }
        return c.ToSprite(reef.Name);
    }
}
