using System.Numerics;
using Engine.Graphics;

namespace Brinefin.Content.Ui.Menu;

/// <summary>
/// Panels, banners and bars behind the menus' contents: dark glassy water with a pale rim, so they read
/// over the moving sea without hiding it.
/// </summary>
public static class PanelArt
{
    public static readonly Color Glass = Color.FromHex(0x06213F, 0.82f);
    public static readonly Color GlassRim = Color.FromHex(0x7FD3F0, 0.75f);

    /// <summary>A large rounded panel (world units), with a few bubbles rising inside its lower half.</summary>
    public static Sprite Panel(string name, float width, float height, float pixelsPerUnit, int seed)
    {
        var c = new ArtCanvas(width, height, pixelsPerUnit);
        var shape = Sdfs.Box(0f, 0f, width / 2f - 0.08f, height / 2f - 0.08f, 0.5f);
        c.Fill((x, y) => shape(x, y) - 0.05f, SeaPalette.Outline);
        c.Fill(shape, (x, y, d) =>
        {
            var t = (y + height / 2f) / height;
            var body = Color.Lerp(Glass, Glass with { B = Glass.B + 0.12f, G = Glass.G + 0.06f }, t);
            var rim = 1f - ArtCanvas.SmoothStep(0f, 0.09f, -d);
            return Color.Lerp(body, GlassRim, rim * 0.9f);
        });
        for (var i = 0; i < 9; i++)
        {
            var bx = (ArtCanvas.Hash(i, 1, seed) - 0.5f) * (width - 1.2f);
            var by = -height / 2f + 0.5f + ArtCanvas.Hash(i, 2, seed) * height * 0.45f;
            var br = 0.05f + ArtCanvas.Hash(i, 3, seed) * 0.09f;
            var ring = Sdfs.Circle(bx, by, br);
            c.Fill(ring, (x, y, d) => SeaPalette.Bubble.WithAlpha(0.08f + 0.35f * ArtCanvas.SmoothStep(-0.03f, 0f, d)));
        }
        return c.ToSprite(name);
    }

    /// <summary>
    /// A 9-slice card for canvas panels: the corners keep their rounding however the card is stretched.
    /// Its border is <paramref name="cornerPixels"/> image pixels on every side.
    /// </summary>
    public static Sprite SlicedCard(string name, Color fill, Color rim, int cornerPixels)
    {
        var size = cornerPixels * 3;
        var c = new ArtCanvas(size, size, 1f);
        var half = size / 2f - 2f;
        var shape = Sdfs.Box(0f, 0f, half, half, cornerPixels - 4f);
        c.Fill((x, y) => shape(x, y) - 2f, SeaPalette.Outline);
        c.Fill(shape, (x, y, d) => Color.Lerp(fill, rim, 1f - ArtCanvas.SmoothStep(0f, 4f, -d)));
        var image = c.ToImage(name);
        var sprite = Sprite.Create(image, 1f, new Vector2(0.5f, 0.5f), new Vector4(cornerPixels, cornerPixels, cornerPixels, cornerPixels));
        sprite.Name = name;
        return sprite;
    }

    /// <summary>The title banner: a wave-edged ribbon with a school of small fish silhouettes.</summary>
    public static Sprite Banner(string name, float width, float height, float pixelsPerUnit)
    {
        var c = new ArtCanvas(width, height, pixelsPerUnit);
        var hx = width / 2f - 0.1f;
        var hy = height / 2f - 0.12f;
        Sdf ribbon = (x, y) =>
        {
            var wave = MathF.Sin(x * 2.2f) * 0.06f;
            return Sdfs.Box(0f, wave, hx, hy, hy * 0.6f)(x, y);
        };
        c.Fill((x, y) => ribbon(x, y) - 0.06f, SeaPalette.Outline);
        c.Fill(ribbon, (x, y, d) =>
        {
            var t = (y + hy) / (2f * hy);
            var body = Color.Lerp(SeaPalette.DeepBlue, SeaPalette.MidBlue, t);
            var rim = 1f - ArtCanvas.SmoothStep(0f, 0.08f, -d);
            return Color.Lerp(body, GlassRim, rim);
        });
        for (var i = 0; i < 7; i++)
        {
            var fx = -hx + 0.4f + i * (2f * hx - 0.8f) / 6f;
            var fy = (ArtCanvas.Hash(i, 4, 5) - 0.5f) * hy * 0.5f - hy * 0.55f;
            var fish = Sdfs.Union(Sdfs.Ellipse(fx, fy, 0.12f, 0.05f),
                Sdfs.Polygon(new Vector2(fx - 0.1f, fy), new Vector2(fx - 0.2f, fy + 0.06f), new Vector2(fx - 0.2f, fy - 0.06f)));
            c.Fill(fish, SeaPalette.CoralCyan.WithAlpha(0.35f));
        }
        return c.ToSprite(name);
    }

    /// <summary>A full-screen wash for the loading screen: the deep water with light shafts from above.</summary>
    public static Sprite Backdrop(string name)
    {
        var c = new ArtCanvas(5.4f, 9.6f, 40f);
        c.Wash((x, y) =>
        {
            var t = (y + 4.8f) / 9.6f;
            var col = Color.Lerp(SeaPalette.AbyssBlue, SeaPalette.MidBlue, t * t);
            var shaft = MathF.Pow(MathF.Max(0f, MathF.Sin((x + y * 0.3f) * 1.6f)), 10f) * 0.22f * t;
            return Color.Lerp(col, SeaPalette.ShallowBlue, shaft);
        });
        for (var i = 0; i < 40; i++)
        {
            var sx = (ArtCanvas.Hash(i, 8, 17) - 0.5f) * 5.2f;
            var sy = (ArtCanvas.Hash(i, 9, 17) - 0.5f) * 9.4f;
            c.Fill(Sdfs.Circle(sx, sy, 0.015f + 0.025f * ArtCanvas.Hash(i, 10, 17)), Color.White.WithAlpha(0.2f));
        }
        return c.ToSprite(name);
    }
}
