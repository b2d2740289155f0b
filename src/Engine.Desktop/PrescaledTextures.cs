using Engine.Graphics;
using Raylib_cs;
using Image = Engine.Graphics.Image;

namespace Engine.Desktop;

/// <summary>
/// Copies of large images resampled once to the size they keep being drawn at, so those quads can be
/// drawn with nearest sampling: one texel per pixel, the smooth sample already taken. A software
/// renderer spends most of a frame sampling textures, and nearest sampling costs about a third less
/// than smooth. The picture stays the same, but for where a quad sits between pixels: it then shows
/// up to half a pixel off, where smooth sampling would have blended. Only upright quads whose image
/// keeps one size for a few frames get a copy, so a sprite that scales or turns is never resampled
/// frame after frame.
/// </summary>
internal sealed class PrescaledTextures : IDisposable
{
    /// <summary>Frames an image must be drawn at one size before it gets a copy of that size.</summary>
    public const int StableFrames = 3;

    /// <summary>Smaller quads cost too little to be worth a texture of their own (in screen pixels).</summary>
    public const float MinQuadPixels = 2500f;

    private const int MaxCopySide = 2048, MaxBuildsPerFrame = 4, UnusedFramesBeforeRelease = 600;
    private readonly Dictionary<Image, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Image> _released = new();
    // Entries of forgotten images, kept for the next new image: images come and go during play.
    private readonly Stack<Entry> _spareEntries = new();
    private int _frame;

    /// <summary>Copies made so far, for tests that check a sprite is not resampled again and again.</summary>
    public int CopiesMade { get; private set; }

    /// <summary>
    /// The copy to draw <paramref name="image"/> from when the quad shows it at the copy's size; otherwise
    /// null, and the size is noted so a copy can follow if the image keeps it.
    /// </summary>
    public TextureRegion? RegionFor(Image image, UvRect uv, in Quad quad, bool opaque)
    {
        float texelsWide = MathF.Abs(uv.U1 - uv.U0) * image.Width, texelsHigh = MathF.Abs(uv.V1 - uv.V0) * image.Height;
        float pixelsWide = MathF.Abs(quad.TopRight.X - quad.TopLeft.X), pixelsHigh = MathF.Abs(quad.TopLeft.Y - quad.BottomLeft.Y);
        if (texelsWide <= 0f || texelsHigh <= 0f || pixelsWide * pixelsHigh < MinQuadPixels)
        {
            return null;
        }
        var width = (int)MathF.Round(image.Width * pixelsWide / texelsWide);
        var height = (int)MathF.Round(image.Height * pixelsHigh / texelsHigh);
        if (width < 1 || height < 1 || width > MaxCopySide || height > MaxCopySide)
        {
            return null;
        }
        if (!_entries.TryGetValue(image, out var entry))
        {
            entry = _spareEntries.TryPop(out var spare) ? spare : new Entry();
            _entries[image] = entry;
        }
        entry.Note(width, height, _frame);
        return entry.CopyFits(width, height, image.Version) ? new TextureRegion(entry.Copy.Texture.Id, 0f, 0f, 1f, 1f, opaque) : null;
    }

    /// <summary>After a frame's drawing: makes the copies images have earned, then forgets what went unused.</summary>
    public void EndFrame(TextureCache textures)
    {
        var builds = 0;
        foreach (var (image, entry) in _entries)
        {
            if (builds < MaxBuildsPerFrame && entry.Earned(_frame, image.Version))
            {
                Build(image, entry, textures.RegionFor(image));
                builds++;
            }
            if (_frame - entry.LastNotedFrame > UnusedFramesBeforeRelease)
            {
                _released.Add(image);
            }
        }
        foreach (var image in _released)
        {
            _entries.Remove(image, out var entry);
            entry!.Dispose();
            _spareEntries.Push(entry.Cleared());
        }
        _released.Clear();
        _frame++;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            entry.Dispose();
        }
        _entries.Clear();
    }

    private void Build(Image image, Entry entry, TextureRegion source)
    {
        entry.Dispose();
        entry.Copy = Raylib.LoadRenderTexture(entry.Width, entry.Height);
        TextureCache.UseSharpSampling(entry.Copy.Texture.Id);
        entry.CopyVersion = image.Version;
        CopiesMade++;

        // Each texel takes the smooth sample a quad of this size takes at the same place, edges and all.
        // Texture rows count from the bottom of the target, which is where the image's top row goes, so
        // the copy reads the right way up with the image's own coordinates.
        Raylib.BeginTextureMode(entry.Copy);
        Rlgl.DisableColorBlend();
        Rlgl.SetTexture(source.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Normal3f(0f, 0f, 1f);
        float u0 = source.OffsetU, v0 = source.OffsetV, u1 = source.OffsetU + source.ScaleU, v1 = source.OffsetV + source.ScaleV;
        float w = entry.Width, h = entry.Height;
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(0f, 0f);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(0f, h);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(w, h);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(w, 0f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
    }

    /// <summary>What is known of one image: the size it was drawn at lately and its copy, if any.</summary>
    private sealed class Entry : IDisposable
    {
        public RenderTexture2D Copy;
        public int CopyVersion;
        public int Width, Height, LastNotedFrame = -1, FramesAtSize;
        private bool _mixedSizes;

        /// <summary>Notes one quad's size; two sizes in one frame (slices of a panel, say) earn no copy that frame.</summary>
        public void Note(int width, int height, int frame)
        {
            if (LastNotedFrame == frame)
            {
                _mixedSizes |= width != Width || height != Height;
                return;
            }
            var sameSize = width == Width && height == Height && LastNotedFrame == frame - 1 && !_mixedSizes;
            FramesAtSize = sameSize ? FramesAtSize + 1 : 1;
            Width = width;
            Height = height;
            LastNotedFrame = frame;
            _mixedSizes = false;
        }

        public bool CopyFits(int width, int height, int imageVersion) =>
            Copy.Id != 0 && CopyVersion == imageVersion && Copy.Texture.Width == width && Copy.Texture.Height == height;

        /// <summary>An entry as new, its copy already released.</summary>
        public Entry Cleared()
        {
            CopyVersion = Width = Height = FramesAtSize = 0;
            LastNotedFrame = -1;
            _mixedSizes = false;
            return this;
        }

        public bool Earned(int frame, int imageVersion) =>
            LastNotedFrame == frame && !_mixedSizes && FramesAtSize >= StableFrames && !CopyFits(Width, Height, imageVersion);

        public void Dispose()
        {
            if (Copy.Id != 0)
            {
                Raylib.UnloadRenderTexture(Copy);
                Copy = default;
            }
        }
    }
}
