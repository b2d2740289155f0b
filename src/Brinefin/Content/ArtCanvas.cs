using System.Numerics;
using Engine.Graphics;

namespace Brinefin.Content;

/// <summary>Signed distance to a shape in world units: negative inside, positive outside.</summary>
public delegate float Sdf(float x, float y);

/// <summary>Colour of a shape at a point; <paramref name="d"/> is the signed distance there (negative inside).</summary>
public delegate Color Shader(float x, float y, float d);

/// <summary>
/// A painting surface measured in world units with the origin at its centre and y up, so artwork is drawn
/// at the size it will have in the channel. Shapes are signed-distance functions, filled with a soft,
/// anti-aliased edge and composited over what is already there. Used once at start-up, never per frame.
/// </summary>
public sealed class ArtCanvas
{
    private readonly float[] _rgba;
    private readonly float _aa;

    public ArtCanvas(float widthUnits, float heightUnits, float pixelsPerUnit)
    {
        PixelsPerUnit = pixelsPerUnit;
        PixelWidth = Math.Max(1, (int)MathF.Round(widthUnits * pixelsPerUnit));
        PixelHeight = Math.Max(1, (int)MathF.Round(heightUnits * pixelsPerUnit));
        Width = PixelWidth / pixelsPerUnit;
        Height = PixelHeight / pixelsPerUnit;
        _rgba = new float[PixelWidth * PixelHeight * 4];
        _aa = 1.2f / pixelsPerUnit;
    }

    public float PixelsPerUnit { get; }
    public int PixelWidth { get; }
    public int PixelHeight { get; }
    public float Width { get; }
    public float Height { get; }

    /// <summary>Fills a shape with a shader, limited to the box (in units) for speed when given.</summary>
    public void Fill(Sdf shape, Shader shader, float minX = float.MinValue, float minY = float.MinValue,
        float maxX = float.MaxValue, float maxY = float.MaxValue)
    {
        var (x0, y0, x1, y1) = PixelBox(minX, minY, maxX, maxY);
        // Blocks whose centre lies well outside the shape are skipped whole: the distance bounds how close
        // the shape can come. The factor 2 leaves room for the approximate distances of ellipses and noise.
        const int block = 8;
        var reach = 2f * block * 0.7072f / PixelsPerUnit + _aa;
        for (var by = y0; by <= y1; by += block)
        {
            for (var bx = x0; bx <= x1; bx += block)
            {
                var ex = Math.Min(bx + block - 1, x1);
                var ey = Math.Min(by + block - 1, y1);
                var cx = ((bx + ex) * 0.5f + 0.5f) / PixelsPerUnit - Width / 2f;
                var cy = ((by + ey) * 0.5f + 0.5f) / PixelsPerUnit - Height / 2f;
                if (shape(cx, cy) > reach)
                {
                    continue;
                }
                FillBlock(shape, shader, bx, by, ex, ey);
            }
        }
    }

    private void FillBlock(Sdf shape, Shader shader, int x0, int y0, int x1, int y1)
    {
        for (var py = y0; py <= y1; py++)
        {
            var y = (py + 0.5f) / PixelsPerUnit - Height / 2f;
            for (var px = x0; px <= x1; px++)
            {
                var x = (px + 0.5f) / PixelsPerUnit - Width / 2f;
                var d = shape(x, y);
                var coverage = Math.Clamp(0.5f - d / _aa, 0f, 1f);
                if (coverage <= 0f)
                {
                    continue;
                }
                var c = shader(x, y, d);
                Blend(px, py, c.R, c.G, c.B, c.A * coverage);
            }
        }
    }

    public void Fill(Sdf shape, Color color) => Fill(shape, (_, _, _) => color);

    /// <summary>
    /// The house look: a dark, slightly transparent outline ring, then the body with a darker rim and a soft
    /// highlight towards the upper left.
    /// </summary>
    public void Blob(Sdf shape, Color body, Color outline, float outlineWidth = 0.06f, float rimDepth = 0.22f)
    {
        Fill((x, y) => shape(x, y) - outlineWidth, outline);
        var rim = Darken(body, 0.72f);
        var light = Lighten(body, 0.35f);
        Fill(shape, (x, y, d) =>
        {
            var inner = SmoothStep(0f, rimDepth, -d);
            var c = Color.Lerp(rim, body, inner);
            var glow = SmoothStep(0.15f, 0.9f, inner) * 0.35f * Math.Clamp(0.5f + (y - x) * 0.25f, 0f, 1f);
            return Color.Lerp(c, light, glow);
        });
    }

    /// <summary>Puts coloured speckles inside a shape: texture for rock, coral and skin.</summary>
    public void Speckle(Sdf shape, Color color, float density, float size, int seed)
    {
        var cell = size * 3f;
        Fill((x, y) =>
        {
            // The nearest speckle of this cell and its neighbours: a true distance, so whole blocks
            // of the fill are skipped only where no speckle reaches.
            var cx0 = MathF.Floor(x / cell);
            var cy0 = MathF.Floor(y / cell);
            var d = cell * 0.5f;
            for (var dy = -1f; dy <= 1f; dy++)
            {
                for (var dx = -1f; dx <= 1f; dx++)
                {
                    var cx = cx0 + dx;
                    var cy = cy0 + dy;
                    if (Hash(cx, cy, seed) > density)
                    {
                        continue;
                    }
                    var ox = (cx + 0.2f + 0.6f * Hash(cx, cy, seed + 1)) * cell;
                    var oy = (cy + 0.2f + 0.6f * Hash(cx, cy, seed + 2)) * cell;
                    var r = size * (0.5f + Hash(cx, cy, seed + 3));
                    d = MathF.Min(d, MathF.Sqrt((x - ox) * (x - ox) + (y - oy) * (y - oy)) - r);
                }
            }
            return MathF.Max(d, shape(x, y) + size);
        }, color);
    }

    /// <summary>Fills the whole surface with a shader (backgrounds).</summary>
    public void Wash(Func<float, float, Color> shader) => Fill((_, _) => -1f, (x, y, _) => shader(x, y));

    /// <summary>
    /// Makes the leftmost and rightmost pixel columns transparent. A picture that is solid at one side and
    /// clear at the other would otherwise show a thin line at its clear side where a texture sampler wraps.
    /// </summary>
    public void ClearSideColumns()
    {
        for (var py = 0; py < PixelHeight; py++)
        {
            Array.Clear(_rgba, py * PixelWidth * 4, 4);
            Array.Clear(_rgba, (py * PixelWidth + PixelWidth - 1) * 4, 4);
        }
    }

    public Image ToImage(string name)
    {
        var image = new Image(PixelWidth, PixelHeight) { Name = name };
        var bytes = image.Rgba;
        for (var py = 0; py < PixelHeight; py++)
        {
            var row = (PixelHeight - 1 - py) * PixelWidth;
            for (var px = 0; px < PixelWidth; px++)
            {
                var s = (py * PixelWidth + px) * 4;
                var t = (row + px) * 4;
                for (var k = 0; k < 4; k++)
                {
                    bytes[t + k] = (byte)MathF.Round(Math.Clamp(_rgba[s + k], 0f, 1f) * 255f);
                }
            }
        }
        image.MarkChanged();
        return image;
    }

    /// <summary>A sprite of the whole surface with its pivot at the centre.</summary>
    public Sprite ToSprite(string name)
    {
        var sprite = Sprite.Create(ToImage(name), PixelsPerUnit, new Vector2(0.5f, 0.5f));
        sprite.Name = name;
        return sprite;
    }

    public static Color Darken(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    public static Color Lighten(Color c, float k) =>
        new(c.R + (1f - c.R) * k, c.G + (1f - c.G) * k, c.B + (1f - c.B) * k, c.A);

    public static float SmoothStep(float edge0, float edge1, float v)
    {
        var t = Math.Clamp((v - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>A deterministic value in [0, 1) for a lattice point.</summary>
    public static float Hash(float x, float y, int seed)
    {
        unchecked
        {
            var h = (uint)((int)x * 374761393 + (int)y * 668265263 + seed * 1274126177);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    /// <summary>Smooth value noise in [0, 1).</summary>
    public static float Noise(float x, float y, int seed)
    {
        var ix = MathF.Floor(x);
        var iy = MathF.Floor(y);
        var fx = x - ix;
        var fy = y - iy;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        var a = Hash(ix, iy, seed);
        var b = Hash(ix + 1, iy, seed);
        var c = Hash(ix, iy + 1, seed);
        var d = Hash(ix + 1, iy + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private (int X0, int Y0, int X1, int Y1) PixelBox(float minX, float minY, float maxX, float maxY)
    {
        static int Clamp(float v, int hi) => (int)Math.Clamp(v, 0f, hi);
        var pad = 2f / PixelsPerUnit;
        var x0 = Clamp(MathF.Floor((Math.Max(minX, -Width) - pad + Width / 2f) * PixelsPerUnit), PixelWidth - 1);
        var y0 = Clamp(MathF.Floor((Math.Max(minY, -Height) - pad + Height / 2f) * PixelsPerUnit), PixelHeight - 1);
        var x1 = Clamp(MathF.Ceiling((Math.Min(maxX, Width) + pad + Width / 2f) * PixelsPerUnit), PixelWidth - 1);
        var y1 = Clamp(MathF.Ceiling((Math.Min(maxY, Height) + pad + Height / 2f) * PixelsPerUnit), PixelHeight - 1);
        return (x0, y0, x1, y1);
    }

    private void Blend(int px, int py, float r, float g, float b, float a)
    {
        if (a <= 0f)
        {
            return;
        }
        var i = (py * PixelWidth + px) * 4;
        var da = _rgba[i + 3];
        var outA = a + da * (1f - a);
        if (outA <= 0f)
        {
            return;
        }
        _rgba[i] = (r * a + _rgba[i] * da * (1f - a)) / outA;
        _rgba[i + 1] = (g * a + _rgba[i + 1] * da * (1f - a)) / outA;
        _rgba[i + 2] = (b * a + _rgba[i + 2] * da * (1f - a)) / outA;
        _rgba[i + 3] = outA;
    }
}
