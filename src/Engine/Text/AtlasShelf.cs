using System.Collections.Concurrent;
using Engine.Graphics;
using Engine.Logging;

namespace Engine.Text;

/// <summary>
/// A font's glyph atlases by whole pixel size, made in the background so that no frame rasterises a
/// page. Drawing takes the atlas of its size when it is ready, else the nearest ready one scaled; a size
/// that keeps being drawn for <see cref="StableFrames"/> frames, or one asked for ahead with
/// <see cref="Prepare"/>, is made on a worker thread and used from the frame after it is done. Text that
/// grows or shrinks in a tween therefore costs no atlas per size it passes through.
/// </summary>
internal sealed class AtlasShelf(Font font)
{
    /// <summary>Frames in a row a missing size is drawn before it gets an atlas of its own.</summary>
    public const int StableFrames = 4;

    private readonly Dictionary<int, FontAtlas> _ready = new();
    private readonly HashSet<int> _making = new();
    private readonly ConcurrentQueue<FontAtlas> _made = new();
    private readonly Dictionary<int, (int LastFrame, int Frames)> _asked = new();

    /// <summary>Pages of atlases made in the background, for a window host to upload before they are drawn.</summary>
    internal static ConcurrentQueue<Image> FreshGlyphPages { get; } = new();

    private static bool _pagesWanted;

    /// <summary>Called by a host that takes <see cref="FreshGlyphPages"/>; without one nothing is queued.</summary>
    internal static void WantFreshGlyphPages() => Volatile.Write(ref _pagesWanted, true);

    public bool IsReady(int pixelSize)
    {
        TakeMade();
        return _ready.ContainsKey(pixelSize);
    }

    /// <summary>True when the size is ready or being made.</summary>
    public bool IsWanted(int pixelSize) => IsReady(pixelSize) || _making.Contains(pixelSize);

    /// <summary>Starts making the atlas of a size on a worker thread, unless it is ready or on its way.</summary>
    public void Prepare(int pixelSize)
    {
        TakeMade();
        if (_ready.ContainsKey(pixelSize) || !_making.Add(pixelSize))
        {
            return;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static state => state.Shelf.Make(state.Size), (Shelf: this, Size: pixelSize), preferLocal: false);
    }

    /// <summary>The atlas to draw a size from in the frame <paramref name="frame"/>; null while the font has none ready.</summary>
    public FontAtlas? ForDrawing(int pixelSize, int frame)
    {
        TakeMade();
        if (_ready.TryGetValue(pixelSize, out var exact))
        {
            return exact;
        }
        if (_ready.Count == 0 || Keeps(pixelSize, frame))
        {
            Prepare(pixelSize);
        }
        return Nearest(pixelSize);
    }

    private bool Keeps(int pixelSize, int frame)
    {
        _asked.TryGetValue(pixelSize, out var seen);
        if (seen.LastFrame == frame && seen.Frames > 0)
        {
            return seen.Frames >= StableFrames;
        }
        var frames = seen.LastFrame == frame - 1 ? seen.Frames + 1 : 1;
        _asked[pixelSize] = (frame, frames);
        return frames >= StableFrames;
    }

    private FontAtlas? Nearest(int pixelSize)
    {
        FontAtlas? best = null;
        var bestRatio = float.MaxValue;
        foreach (var (size, atlas) in _ready)
        {
            // Scaled by ratio, not by difference; a larger atlas shrinks more cleanly than a smaller one grows.
            var ratio = size >= pixelSize ? (float)size / pixelSize : (float)pixelSize / size * 1.001f;
            if (ratio < bestRatio)
            {
                bestRatio = ratio;
                best = atlas;
            }
        }
        return best;
    }

    private void Make(int pixelSize)
    {
        try
        {
            var atlas = FontAtlas.Printable(font, pixelSize);
            _made.Enqueue(atlas);
            if (Volatile.Read(ref _pagesWanted))
            {
                foreach (var page in atlas.Pages)
                {
                    FreshGlyphPages.Enqueue(page);
                }
            }
        }
        catch (Exception e)
        {
            // Stays in the making set, so a font that cannot be rasterised is not tried every frame.
            Log.Warning("Glyphs of " + font.Name + " at " + pixelSize + " px could not be made: " + e.Message);
        }
    }

    private void TakeMade()
    {
        while (_made.TryDequeue(out var atlas))
        {
            _making.Remove(atlas.PixelSize);
            _asked.Remove(atlas.PixelSize);
            _ready.TryAdd(atlas.PixelSize, atlas);
        }
    }
}
