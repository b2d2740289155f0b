/*
 * Paints the pickups, score lines and splash frames in code. Each method makes a canvas sized in
 * world units with its origin in the middle, fills signed-distance shapes from back to front, and
 * turns the result into a named sprite. No state is kept between calls, and the splash scatters
 * its droplets by a hash with fixed seeds.
 */
using Engine.Graphics;

namespace Brinefin.Content;

/// <summary>Pearls, hearts, score lines and the small effects around the fish.</summary>
public static class PickupArt
{
    public const float PearlSize = 0.55f;
    public const float HeartSize = 0.7f;
    /// <summary>
    /// Also the width of the trigger box ObstacleTemplates puts on the line, so picture and trigger
    /// change together.
    /// </summary>
    public const float ScoreLineWidth = 11.0f;
    public const float ScoreLineHeight = 0.75f;
    public const float BubbleSize = 0.3f;
    public const float SplashSize = 1.75f;
    public const int SplashFrames = 4;

    /// <summary>A nearly white pearl: the generator tints it, so the shading is in light and dark only.</summary>
    public static Sprite Pearl()
    {
        var c = new ArtCanvas(PearlSize, PearlSize, 128f);
        c.Fill(Sdfs.Circle(0f, 0f, 0.25f), Color.White.WithAlpha(0.25f));
        var pearl = Sdfs.Circle(0f, 0f, 0.2f);
        c.Fill((x, y) => pearl(x, y) - 0.03f, SeaPalette.Outline.WithAlpha(0.6f));
        c.Fill(pearl, (x, y, d) =>
        {
            // Light falls from the upper left: 0.55 at the centre, about 0.95 on that rim and 0.15
            // on the opposite one.
            var light = Math.Clamp(0.55f + (y - x) * 1.4f, 0f, 1f);
            return Color.Lerp(SeaPalette.PearlShade, SeaPalette.Pearl, light);
        });
        c.Fill(Sdfs.Ellipse(-0.07f, 0.08f, 0.06f, 0.04f), Color.White);
        return c.ToSprite("Pearl");
    }

    public static Sprite Heart()
    {
        var c = new ArtCanvas(HeartSize, HeartSize, 128f);
        c.Blob(Sdfs.Heart(0f, 0.02f, 0.28f), SeaPalette.Heart, SeaPalette.Outline, 0.035f, 0.08f);
        c.Fill(Sdfs.Ellipse(-0.12f, 0.13f, 0.06f, 0.04f), Color.White.WithAlpha(0.7f));
        return c.ToSprite("Heart");
    }

    /// <summary>A dashed line across the channel with a word at its left end.</summary>
    public static Sprite ScoreLine(string word, Color color, string name)
    {
        var c = new ArtCanvas(ScoreLineWidth, ScoreLineHeight, 64f);
        var textWidth = PixelFont.Measure(word, 0.07f);
        // Dashes begin 0.25 past the word: four letters measure 1.61, so the first starts at -5.5
        // + 0.4 + 1.61 + 0.25 = -3.24.
        var start = -ScoreLineWidth / 2f + 0.4f + textWidth + 0.25f;
        for (var x = start; x < ScoreLineWidth / 2f - 0.3f; x += 0.5f)
        {
            var dash = Sdfs.Box(x + 0.15f, -0.05f, 0.15f, 0.05f, 0.04f);
            c.Fill((px, py) => dash(px, py) - 0.04f, SeaPalette.Outline.WithAlpha(0.6f));
            c.Fill(dash, color);
        }
        // Taking off 3.5 cells, half the seven rows, centres the word on the dashes at -0.05.
        PixelFont.Draw(c, word, -ScoreLineWidth / 2f + 0.4f, -0.05f - 3.5f * 0.07f, 0.07f, color);
        return c.ToSprite(name);
    }

    public static Sprite Bubble()
    {
        var c = new ArtCanvas(BubbleSize, BubbleSize, 160f);
        var ring = Sdfs.Circle(0f, 0f, 0.126f);
        c.Fill(ring, (x, y, d) => SeaPalette.Bubble.WithAlpha(0.12f + 0.7f * ArtCanvas.SmoothStep(-0.036f, 0f, d)));
        c.Fill(Sdfs.Ellipse(-0.048f, 0.048f, 0.03f, 0.021f), Color.White.WithAlpha(0.85f));
        return c.ToSprite("Bubble");
    }

    /// <summary>The hurt cloud in frames: a burst of droplets that spreads and thins out.</summary>
    public static Sprite[] BloodSplash()
    {
        var frames = new Sprite[SplashFrames];
        for (var f = 0; f < SplashFrames; f++)
        {
            var c = new ArtCanvas(SplashSize, SplashSize, 64f);
            var t = (f + 1f) / SplashFrames;
            var alpha = 1f - 0.55f * t;
            for (var i = 0; i < 11; i++)
            {
                // Eleven steps of 0.571 make about one full turn. The hashes depend on i and not
                // on f, so a droplet keeps its direction and travels outward from frame to frame.
                var a = i * 0.571f + ArtCanvas.Hash(i, 1, 71);
                // At t = 1 a droplet reaches at most 0.65 + 0.144 = 0.794, inside the canvas
                // half-width of 0.875.
                var dist = (0.1f + 0.55f * t) * (0.6f + 0.4f * ArtCanvas.Hash(i, 2, 71));
                var r = (0.22f - 0.1f * t) * (0.6f + 0.6f * ArtCanvas.Hash(i, 3, 71));
                c.Fill(Sdfs.Circle(MathF.Cos(a) * dist, MathF.Sin(a) * dist, r), SeaPalette.Blood.WithAlpha(alpha * 0.85f));
            }
            c.Fill(Sdfs.Circle(0f, 0f, 0.3f * (1f - t * 0.6f)), SeaPalette.Blood.WithAlpha(alpha * 0.6f));
            frames[f] = c.ToSprite($"BloodSplash_{f}");
        }
        return frames;
    }
}
