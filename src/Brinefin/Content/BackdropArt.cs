using Engine.Graphics;

namespace Brinefin.Content;

/// <summary>
/// The still water behind everything and the two drifting side layers of each sea. A side tile repeats
/// seamlessly along y: its rock edge is a sum of whole sine periods over the tile's height.
/// </summary>
public static class BackdropArt
{
    public const float WaterWidth = 11.5f;
    public const float WaterHeight = 20.0f;
    public const float TileWidth = 4.5f;
    public const float TileEndFade = 2.5f;

    /// <summary>
    /// Where the far ridge and the near rock of a side tile begin, measured from the tile's centre towards
    /// its outer edge. The tiles are no wider than their rock and kelp, since every transparent pixel
    /// drawn still costs the window fill rate.
    /// </summary>
    public const float FarRidge = -0.35f;
    public const float NearRock = 0.85f;
    public const float WallWidth = 0.8f;
    public const float WallHeight = 20.0f;

    /// <summary>How far from the wall picture's centre, towards the outside, its rock begins.</summary>
    public const float WallRockInset = 0.02f;

    public static Sprite StillWater(bool green)
    {
        var c = new ArtCanvas(WaterWidth, WaterHeight, 12f);
        var top = green ? SeaPalette.MidGreen : SeaPalette.MidBlue;
        var mid = green ? SeaPalette.DeepGreen : SeaPalette.DeepBlue;
        var bottom = green ? SeaPalette.AbyssGreen : SeaPalette.AbyssBlue;
        c.Wash((x, y) =>
        {
            var t = (y + WaterHeight / 2f) / WaterHeight;
            var col = t > 0.5f ? Color.Lerp(mid, top, (t - 0.5f) * 2f) : Color.Lerp(bottom, mid, t * 2f);
            // Slanted light shafts from the surface, fading with depth.
            var shaft = MathF.Pow(MathF.Max(0f, MathF.Sin((x + y * 0.35f) * 0.9f)), 8f) * 0.18f * t;
            return Color.Lerp(col, ArtCanvas.Lighten(top, 0.5f), shaft);
        });
        return c.ToSprite(green ? "StillWaterGreen" : "StillWaterBlue");
    }

    /// <summary>
    /// One tile of a side layer, hugging the left (layer 1) or the right (layer 2) edge, of the given height
    /// (the layer's wrap limit, so two tiles stacked fill one scroll period).
    /// </summary>
    public static Sprite SideTile(bool green, bool rightSide, float height, int seed, string name)
    {
        var c = new ArtCanvas(TileWidth, height, 20f);
        var far = green ? ArtCanvas.Lighten(SeaPalette.DeepGreen, 0.12f) : ArtCanvas.Lighten(SeaPalette.DeepBlue, 0.12f);
        var near = green ? SeaPalette.AbyssGreen : SeaPalette.AbyssBlue;
        var plant = green ? SeaPalette.KelpDark : SeaPalette.RockDark;
        var dir = rightSide ? 1f : -1f;
        var h = c.Height;
        float Edge(float y, float baseX, float amp, int s)
        {
            var v = 0f;
            for (var k = 1; k <= 4; k++)
            {
                var phase = ArtCanvas.Hash(k, s, seed) * MathF.Tau;
                v += MathF.Sin(MathF.Tau * k * (y + h / 2f) / h + phase) * amp / k;
            }
            return baseX + v;
        }
        // The rock thins out towards the tile's ends: stacked tiles show a break in the ridge, and a tile
        // left alone while the seas change ends softly instead of in a hard line.
        float Ends(float y) => ArtCanvas.SmoothStep(0f, TileEndFade, h / 2f - MathF.Abs(y));
        // Far ridge, then near rock, both against the outer edge; distance is measured across x only,
        // which is enough for the soft edge.
        c.Fill((x, y) => Edge(y, FarRidge, 0.9f, 1) - x * dir, (_, y, _) => far.WithAlpha(0.55f * Ends(y)));
        c.Fill((x, y) => Edge(y, NearRock, 0.7f, 2) - x * dir, (_, y, _) => near.WithAlpha(0.85f * Ends(y)));
        // Kelp stalks rooted in the near rock, swaying with whole periods so the tile still repeats.
        for (var i = 0; i < 5; i++)
        {
            var y0 = -h / 2f + (i + ArtCanvas.Hash(i, 3, seed)) * h / 5f;
            var root = Edge(y0, NearRock, 0.7f, 2) * dir;
            var len = 1.0f + ArtCanvas.Hash(i, 4, seed) * 1.0f;
            var tip = root - dir * len;
            var stalk = Sdfs.Capsule(root, y0, tip, y0 + 0.5f, 0.09f, 0.04f);
            c.Fill(stalk, plant.WithAlpha(0.8f * Ends(y0)));
            c.Fill(Sdfs.Ellipse(tip + dir * len * 0.4f, y0 + 0.35f, 0.25f, 0.08f), plant.WithAlpha(0.7f * Ends(y0)));
        }
        // Marine snow: faint specks drifting in the open water.
        for (var i = 0; i < (int)(h * 3f); i++)
        {
            var sx = (ArtCanvas.Hash(i, 5, seed) - 0.5f) * TileWidth;
            var sy = (ArtCanvas.Hash(i, 6, seed) - 0.5f) * (h - 0.4f);
            c.Fill(Sdfs.Circle(sx, sy, 0.03f + 0.03f * ArtCanvas.Hash(i, 7, seed)), Color.White.WithAlpha(0.18f));
        }
        c.ClearSideColumns();
        return c.ToSprite(name);
    }

    /// <summary>The side wall: a dark rock edge with a cold glow that warns the fish off.</summary>
    public static Sprite Wall(bool rightSide)
    {
        var c = new ArtCanvas(WallWidth, WallHeight, 32f);
        var dir = rightSide ? 1f : -1f;
        c.Wash((x, y) =>
        {
            var towardsWall = x * dir / (WallWidth / 2f);
            var glow = ArtCanvas.SmoothStep(-1f, 0.2f, towardsWall);
            return SeaPalette.CoralCyan.WithAlpha(0.28f * glow * glow);
        });
        var rock = Sdfs.Rough((x, y) => (x * dir - WallRockInset) * -1f, 0.06f, 2.5f, rightSide ? 81 : 82);
        c.Blob(rock, SeaPalette.RockDark, SeaPalette.Outline, 0.05f, 0.2f);
        c.ClearSideColumns();
        return c.ToSprite(rightSide ? "WallRight" : "WallLeft");
    }
}
