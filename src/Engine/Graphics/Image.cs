using StbImageWriteSharp;

namespace Engine.Graphics;

/// <summary>
/// A CPU image of RGBA bytes. Pixel coordinates have their origin at the bottom-left with y up, like the
/// screen and the world; <see cref="Rgba"/> holds rows top row first, as image files and GPUs expect.
/// <see cref="Version"/> changes with every edit so a window host re-uploads only images that changed.
/// </summary>
public sealed class Image
{
    public Image(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"image size {width}x{height} must be positive");
        }
        Width = width;
        Height = height;
        Rgba = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Raw pixels, 4 bytes each, top row first. Call <see cref="MarkChanged"/> after writing here.</summary>
    public byte[] Rgba { get; }

    public int Version { get; private set; }

    /// <summary>A name for logs and draw records; sprites made from the image default to it.</summary>
    public string Name { get; set; } = "";

    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Color color)
    {
        var i = IndexOf(x, y);
        Rgba[i] = color.RByte;
        Rgba[i + 1] = color.GByte;
        Rgba[i + 2] = color.BByte;
        Rgba[i + 3] = color.AByte;
        Version++;
    }

    public Color GetPixel(int x, int y)
    {
        var i = IndexOf(x, y);
        return Color.FromBytes(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    public void Fill(Color color)
    {
        byte r = color.RByte, g = color.GByte, b = color.BByte, a = color.AByte;
        for (var i = 0; i < Rgba.Length; i += 4)
        {
            Rgba[i] = r;
            Rgba[i + 1] = g;
            Rgba[i + 2] = b;
            Rgba[i + 3] = a;
        }
        Version++;
    }

    public void SavePng(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        using var file = File.Create(path);
        new ImageWriter().WritePng(Rgba, Width, Height, ColorComponents.RedGreenBlueAlpha, file);
    }

    private int IndexOf(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x},{y}) outside {Width}x{Height}");
        }
        return ((Height - 1 - y) * Width + x) * 4;
    }
}
