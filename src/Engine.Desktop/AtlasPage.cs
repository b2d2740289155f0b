using Raylib_cs;
using Image = Engine.Graphics.Image;

namespace Engine.Desktop;

/// <summary>
/// One large texture that many small images share, so quads from different images draw in one batch.
/// Images are packed on shelves, each with a one-texel border copied from the image's opposite edges:
/// smooth sampling at an image's edge then reads what it read from the image's own repeating texture.
/// Resetting empties the page; the images on it are packed again when next drawn.
/// </summary>
internal sealed unsafe class AtlasPage : IDisposable
{
    public const int DefaultSize = 2048;

    /// <summary>Texels of border around each image.</summary>
    public const int Border = 1;

    private readonly List<Shelf> _shelves = new();
    private int _shelvesBottom;

    public AtlasPage(int size)
    {
        Size = size;
        Id = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedR8G8B8A8, 1);
        TextureCache.UseSmoothSampling(Id);
    }

    public uint Id { get; }
    public int Size { get; }

    /// <summary>Changes with every reset, so places handed out before it are known to be gone.</summary>
    public int Generation { get; private set; }

    /// <summary>The last frame that drew from this page.</summary>
    public int LastUsedFrame { get; set; }

    /// <summary>Finds room for an image of this size; the place is its top-left texel inside the border.</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        int w = width + 2 * Border, h = height + 2 * Border;
        var best = -1;
        for (var i = 0; i < _shelves.Count; i++)
        {
            var shelf = _shelves[i];
            if (shelf.Height >= h && shelf.Used + w <= Size && (best < 0 || shelf.Height < _shelves[best].Height))
            {
                best = i;
            }
        }
        if (best < 0 && _shelvesBottom + h <= Size && w <= Size)
        {
            _shelves.Add(new Shelf(_shelvesBottom, h, 0));
            _shelvesBottom += h;
            best = _shelves.Count - 1;
        }
        if (best < 0)
        {
            x = y = 0;
            return false;
        }
        var found = _shelves[best];
        x = found.Used + Border;
        y = found.Y + Border;
        _shelves[best] = found with { Used = found.Used + w };
        return true;
    }

    /// <summary>Writes the image and its border at a place from <see cref="TryPlace"/>.</summary>
    public void Upload(Image image, int x, int y, ref byte[] scratch)
    {
        int w = image.Width + 2 * Border, h = image.Height + 2 * Border;
        if (scratch.Length < w * h * 4)
        {
            scratch = new byte[w * h * 4];
        }
        var source = image.Rgba;
        var row = image.Width * 4;
        for (var py = 0; py < h; py++)
        {
            // Border rows and columns repeat the far side, as a repeating texture wraps.
            var sy = (py - Border + image.Height) % image.Height;
            var target = scratch.AsSpan(py * w * 4, w * 4);
            source.AsSpan(sy * row, row).CopyTo(target.Slice(Border * 4));
            source.AsSpan(sy * row + row - Border * 4, Border * 4).CopyTo(target);
            source.AsSpan(sy * row, Border * 4).CopyTo(target.Slice((Border + image.Width) * 4));
        }
        fixed (byte* data = scratch)
        {
            Rlgl.UpdateTexture(Id, x - Border, y - Border, w, h, PixelFormat.UncompressedR8G8B8A8, data);
        }
    }

    public void Reset()
    {
        _shelves.Clear();
        _shelvesBottom = 0;
        Generation++;
    }

    public void Dispose() => Rlgl.UnloadTexture(Id);

    private readonly record struct Shelf(int Y, int Height, int Used);
}
