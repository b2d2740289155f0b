using Raylib_cs;

namespace EndToEnd.Tests;

/// <summary>A PNG written by the game, decoded on the CPU (no window needed).</summary>
internal sealed class Screenshot
{
    private readonly Color[] pixels;

    private Screenshot(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public static unsafe Screenshot Load(string path)
    {
        Assert.True(File.Exists(path), "no screenshot at " + path);
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0, "not a readable PNG: " + path);
            var colours = Raylib.LoadImageColors(image);
            try
            {
                return new Screenshot(image.Width, image.Height, new ReadOnlySpan<Color>(colours, image.Width * image.Height).ToArray());
            }
            finally
            {
                Raylib.UnloadImageColors(colours);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The share of pixels in the deep-sea range: blue or green above red, not black.</summary>
    public double SeaShare()
    {
        int sea = 0;
        foreach (var c in pixels)
        {
            if (Math.Max(c.B, c.G) > c.R + 10 && c.B + c.G > 40)
            {
                sea++;
            }
        }
        return (double)sea / pixels.Length;
    }

    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        foreach (var c in pixels)
        {
            seen.Add((c.R << 16) | (c.G << 8) | c.B);
        }

        return seen.Count;
    }
}
