using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// GPU textures for CPU images: uploaded on first use, re-uploaded when the image's version changes,
/// and released when an image has not been drawn for a while (so replaced images do not pile up).
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private const int UnusedFramesBeforeRelease = 600;
    private const int MinFilter = 0x2801, MagFilter = 0x2800, Linear = 0x2601;
    private readonly Dictionary<Image, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private int _frame;

    public int Count => _entries.Count;
    public int Uploads { get; private set; }

    public uint TextureFor(Image image)
    {
        if (_entries.TryGetValue(image, out var entry))
        {
            if (entry.Version != image.Version)
            {
                fixed (byte* data = image.Rgba)
                {
                    Rlgl.UpdateTexture(entry.Id, 0, 0, image.Width, image.Height, PixelFormat.UncompressedR8G8B8A8, data);
                }
                Uploads++;
            }
            _entries[image] = new Entry(entry.Id, image.Version, _frame);
            return entry.Id;
        }
        uint id;
        fixed (byte* data = image.Rgba)
        {
            id = Rlgl.LoadTexture(data, image.Width, image.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        }
        // Sprites and glyphs are drawn scaled; smooth sampling keeps their soft edges.
        Rlgl.TextureParameters(id, MinFilter, Linear);
        Rlgl.TextureParameters(id, MagFilter, Linear);
        Uploads++;
        _entries[image] = new Entry(id, image.Version, _frame);
        return id;
    }

    /// <summary>Called once per frame after drawing.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % UnusedFramesBeforeRelease != 0)
        {
            return;
        }
        foreach (var (image, entry) in _entries)
        {
            if (_frame - entry.LastUsedFrame > UnusedFramesBeforeRelease)
            {
                Rlgl.UnloadTexture(entry.Id);
                _entries.Remove(image);
            }
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Rlgl.UnloadTexture(entry.Id);
        }
        _entries.Clear();
    }

    private readonly record struct Entry(uint Id, int Version, int LastUsedFrame);
}
