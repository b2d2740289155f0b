/*
 * Rasterises simple shapes into an array of pixels and encodes it as PNG. A shape is a function
 * giving the signed distance to its edge, negative inside; Shape evaluates it at each pixel
 * centre, turns it into coverage and passes the colour to Blend, which lays it over what is
 * already there, so the order of drawing matters. FadingRing works out its own coverage and calls
 * Blend directly. Colours come in and go out with straight alpha but are stored multiplied by it.
 */
using System.Numerics;
using StbImageWriteSharp;

namespace Backend.Theme;

/// <summary>An RGBA picture drawn with anti-aliased distance-field shapes, written out as PNG.</summary>
public sealed class Canvas(int width, int height)
{
    /// <summary>
    /// Row by row from the top, with red, green and blue already multiplied by alpha. A new canvas
    /// is all zeros, thus fully transparent.
    /// </summary>
    private readonly Vector4[] _pixels = new Vector4[width * height];

    public int Width => width;
    public int Height => height;

    /// <summary>A rounded rectangle with a vertical gradient fill and a soft outline.</summary>
    public void RoundedRect(float x0, float y0, float x1, float y1, float radius, Vector4 top, Vector4 bottom,
        Vector4 outline, float outlineWidth)
    {
        var centre = new Vector2((x0 + x1) / 2, (y0 + y1) / 2);
        var half = new Vector2((x1 - x0) / 2, (y1 - y0) / 2);
        Shape(p =>
        {
            // Folds the point into one quadrant and measures from the centre of the corner's arc.
            // For a square from 0 to 10 with radius 2, the point (11, 5) gives q = (3, -3) and
            // distance 3 + 0 - 2 = 1, one pixel outside; the centre gives q = (-3, -3) and -5.
            var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
        }, y => Vector4.Lerp(top, bottom, Math.Clamp((y - y0) / MathF.Max(1, y1 - y0), 0, 1)), outline, outlineWidth);
    }

    public void Circle(float cx, float cy, float radius, Vector4 fill, Vector4 outline, float outlineWidth) =>
        Shape(p => Vector2.Distance(p, new Vector2(cx, cy)) - radius, _ => fill, outline, outlineWidth);

    /// <summary>A stroke with round ends.</summary>
    public void Line(float x0, float y0, float x1, float y1, float thickness, Vector4 color)
    {
        var a = new Vector2(x0, y0);
        var b = new Vector2(x1, y1);
        Shape(p =>
        {
            var pa = p - a;
            var ba = b - a;
            // Position of the nearest point on the segment, 0 at a and 1 at b. The clamp is what
            // rounds the ends. The two ends must differ, because the squared length is the
            // divisor.
            var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
            return (pa - ba * h).Length() - thickness / 2;
        }, _ => color, color, 0);
    }

    /// <summary>A ring whose opacity fades around the circle, for a spinner.</summary>
    public void FadingRing(float cx, float cy, float radius, float thickness, Vector4 color)
    {
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var d = new Vector2(x + 0.5f - cx, y + 0.5f - cy);
                // With radius 24 and thickness 8, a pixel 24 from the centre is fully covered, one
                // at 28 is half covered and one at 28.5 is not touched.
                var coverage = Math.Clamp(thickness / 2 - MathF.Abs(d.Length() - radius) + 0.5f, 0, 1);
                // Maps the angle to 0..1. As y points down, opacity starts at 0 on the left and
                // grows clockwise: 0.25 at the top, 0.5 on the right, 0.75 at the bottom.
                var turn = (MathF.Atan2(d.Y, d.X) + MathF.PI) / (2 * MathF.PI);
                Blend(x, y, color with { W = color.W * turn }, coverage);
            }
        }
    }

    public byte[] ToPng()
    {
        var bytes = new byte[width * height * 4];
        for (var i = 0; i < _pixels.Length; i++)
        {
            var p = _pixels[i];
            var alpha = p.W;
            // PNG stores straight alpha, so the multiplication is undone; the test avoids dividing
            // by zero on empty pixels.
            var rgb = alpha > 0 ? new Vector3(p.X, p.Y, p.Z) / alpha : Vector3.Zero;
            bytes[i * 4] = ToByte(rgb.X);
            bytes[i * 4 + 1] = ToByte(rgb.Y);
            bytes[i * 4 + 2] = ToByte(rgb.Z);
            bytes[i * 4 + 3] = ToByte(alpha);
        }
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(bytes, width, height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>The colour at a pixel, straight alpha, 0..1.</summary>
    public Vector4 Pixel(int x, int y)
    {
        var p = _pixels[y * width + x];
        return p.W > 0 ? new Vector4(p.X / p.W, p.Y / p.W, p.Z / p.W, p.W) : Vector4.Zero;
    }

    /// <summary>
    /// The outline lies inside the edge, so widening it does not enlarge the shape.
    /// </summary>
    private void Shape(Func<Vector2, float> distance, Func<float, Vector4> fill, Vector4 outline, float outlineWidth)
    {
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var d = distance(new Vector2(x + 0.5f, y + 0.5f));
                // A pixel whose centre is on the edge gets 0.5; half a pixel further in it gets 1,
                // half a pixel further out 0.
                var coverage = Math.Clamp(0.5f - d, 0, 1);
                if (coverage <= 0)
                {
                    continue;
                }
                // Inside the outline band the fill gives way to the outline colour over one soft pixel.
                var band = outlineWidth > 0 ? Math.Clamp(d + outlineWidth + 0.5f, 0, 1) : 0;
                Blend(x, y, Vector4.Lerp(fill(y + 0.5f), outline, band), coverage);
            }
        }
    }

    private void Blend(int x, int y, Vector4 color, float coverage)
    {
        var alpha = color.W * coverage;
        ref var p = ref _pixels[y * width + x];
        var source = new Vector4(color.X * alpha, color.Y * alpha, color.Z * alpha, alpha);
        // Half-opaque white on an empty pixel stores 0.5 in all four parts; the same again gives
        // 0.5 + 0.5 * 0.5 = 0.75.
        p = source + p * (1 - alpha);
    }

    /// <summary>
    /// The clamp comes before the cast, so a value slightly above 1 becomes 255.
    /// </summary>
    private static byte ToByte(float value) => (byte)Math.Clamp(MathF.Round(value * 255), 0, 255);
}
