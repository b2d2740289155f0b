/*
 * Rasterises the recorded quads in software. Render fills a float buffer with the clear colour,
 * has Paint blend each textured quad of the last frame into it, and then converts the result to
 * bytes. Paint maps each pixel centre back into the quad and asks Sample, which reads through
 * Texel, for the colour there. The buffer counts rows from the bottom, as the quads do, while the
 * image counts them from the top, so the rows are flipped once at the end.
 */
using System.Numerics;
using Engine.Graphics;

namespace Brinefin.Tests.Play;

/// <summary>
/// Paints what the headless host recorded for its last frame into an image, as the window would show it:
/// textured quads sampled bilinearly and blended over each other in drawing order. Text is left out.
/// Lets a test look at the scene (and save it as a PNG) without a display.
/// </summary>
public static class FrameImage
{
    public static Image Render(RecordingBackend drawing)
    {
        var width = drawing.ScreenWidth;
        var height = drawing.ScreenHeight;
        // Three floats per pixel and no alpha, as the background is opaque. Staying in floats
        // means rounding happens once, not at every blended layer.
        var pixels = new float[width * height * 3];
        var clear = drawing.ClearColor;
        for (var i = 0; i < width * height; i++)
        {
            pixels[3 * i] = clear.R;
            pixels[3 * i + 1] = clear.G;
            pixels[3 * i + 2] = clear.B;
        }
        // Recorded order is drawing order, so later quads cover earlier ones. Records without a
        // textured quad are passed over.
        foreach (var record in drawing.LastFrame)
        {
            if (record.Quad is { Texture: not null } quad)
            {
                Paint(pixels, width, height, quad);
            }
        }
        var image = new Image(width, height) { Name = "frame" };
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var s = 3 * (y * width + x);
                // Flips the row: at height 960, buffer row 0 goes to image row 959.
                image.Rgba[4 * ((height - 1 - y) * width + x)] = ToByte(pixels[s]);
                image.Rgba[4 * ((height - 1 - y) * width + x) + 1] = ToByte(pixels[s + 1]);
                image.Rgba[4 * ((height - 1 - y) * width + x) + 2] = ToByte(pixels[s + 2]);
                image.Rgba[4 * ((height - 1 - y) * width + x) + 3] = 255;
            }
        }
        image.MarkChanged();
        return image;
    }

    /// <summary>Saves the frame when the environment names a folder for screenshots (BRINEFIN_SHOTS).</summary>
    public static string? SaveIfAsked(RecordingBackend drawing, string name)
    {
        var folder = System.Environment.GetEnvironmentVariable("BRINEFIN_SHOTS");
        if (string.IsNullOrEmpty(folder))
        {
            return null;
        }
        var path = Path.Combine(folder, name + ".png");
        Render(drawing).SavePng(path);
        return path;
    }

    /// <summary>
    /// Clamping comes first so that the cast stays within 0 to 255; 0.5 becomes 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>
    /// Treats the quad as a parallelogram spanned from its bottom left corner, so rotated and
    /// mirrored quads work; the top right corner is not read.
    /// </summary>
    private static void Paint(float[] pixels, int width, int height, QuadCommand command)
    {
        var q = command.Quad;
        var origin = q.BottomLeft;
        var across = q.BottomRight - origin;
        var up = q.TopLeft - origin;
        var det = across.X * up.Y - across.Y * up.X;
        // The determinant is the signed area. A quad with almost none covers no pixels and would
        // make the divisions below blow up.
        if (MathF.Abs(det) < 1e-6f)
        {
            return;
        }
        var bounds = q.Bounds;
        var clip = command.Clip ?? new ScreenRect(0f, 0f, width, height);
        // Limits the loops to where quad, clip and screen overlap. Without an overlap the end
        // falls below the start and the loops do not run.
        var x0 = Math.Max(0, (int)MathF.Floor(MathF.Max(bounds.X, clip.X)));
        var y0 = Math.Max(0, (int)MathF.Floor(MathF.Max(bounds.Y, clip.Y)));
        var x1 = Math.Min(width - 1, (int)MathF.Ceiling(MathF.Min(bounds.XMax, clip.XMax)));
        var y1 = Math.Min(height - 1, (int)MathF.Ceiling(MathF.Min(bounds.YMax, clip.YMax)));
        var texture = command.Texture!;
        var uv = command.Uv;
        var tint = command.Color;
        for (var py = y0; py <= y1; py++)
        {
            for (var px = x0; px <= x1; px++)
            {
                var p = new Vector2(px + 0.5f, py + 0.5f) - origin;
                // Solves p = a * across + b * up by Cramer's rule. With across (10, 0), up (0, 20)
                // and p (5, 5), det is 200, a is 0.5 and b is 0.25.
                var a = (p.X * up.Y - p.Y * up.X) / det;
                var b = (across.X * p.Y - across.Y * p.X) / det;
                if (a < 0f || a > 1f || b < 0f || b > 1f)
                {
                    continue;
                }
                var u = uv.U0 + a * (uv.U1 - uv.U0);
                // b grows upwards but v grows downwards, so b = 0 has to read V1 and b = 1 has to
                // read V0.
                var v = uv.V1 + b * (uv.V0 - uv.V1);
                var c = Sample(texture, u, v) * tint;
                var i = 3 * (py * width + px);
                // Moves the pixel towards the new colour by its alpha: 0.2 under 1.0 at alpha 0.25
                // gives 0.4.
                pixels[i] += (c.R - pixels[i]) * c.A;
                pixels[i + 1] += (c.G - pixels[i + 1]) * c.A;
                pixels[i + 2] += (c.B - pixels[i + 2]) * c.A;
            }
        }
    }

    /// <summary>Bilinear sample; v runs from the image's top row down, as in texture coordinates.</summary>
    private static Color Sample(Image image, float u, float v)
    {
        // The half texel shift puts whole numbers on texel centres: u 0.5 on a width of 4 gives
        // 1.5, midway between texels 1 and 2. Clamping extends the edge texels outwards.
        var fx = Math.Clamp(u * image.Width - 0.5f, 0f, image.Width - 1f);
        var fy = Math.Clamp(v * image.Height - 0.5f, 0f, image.Height - 1f);
        var ix = (int)fx;
        var iy = (int)fy;
        var tx = fx - ix;
        var ty = fy - iy;
        // On the last column or row there is no further neighbour, so the texel is paired with
        // itself.
        var ix1 = Math.Min(ix + 1, image.Width - 1);
        var iy1 = Math.Min(iy + 1, image.Height - 1);
        var top = Color.Lerp(Texel(image, ix, iy), Texel(image, ix1, iy), tx);
        var bottom = Color.Lerp(Texel(image, ix, iy1), Texel(image, ix1, iy1), tx);
        return Color.Lerp(top, bottom, ty);
    }

    private static Color Texel(Image image, int x, int rowFromTop)
    {
        var i = 4 * (rowFromTop * image.Width + x);
        var rgba = image.Rgba;
        return new Color(rgba[i] / 255f, rgba[i + 1] / 255f, rgba[i + 2] / 255f, rgba[i + 3] / 255f);
    }
}
