using Raylib_cs;
using Image = Engine.Graphics.Image;

namespace Engine.Desktop;

/// <summary>
/// GPU textures for CPU images: uploaded on first use, re-uploaded when the image's version changes,
/// and forgotten when an image has not been drawn for a while (so replaced images do not pile up).
/// Small images share atlas pages, so a frame's quads draw in few batches: with a software renderer
/// every change of texture costs a separate draw. Large images, and draws that would wrap past an
/// image's edge, get a texture of their own.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private const int MaxPages = 4;
    private const int UnusedFramesBeforeRelease = 600;
    private const int MinFilter = 0x2801, MagFilter = 0x2800, WrapS = 0x2802, WrapT = 0x2803, Linear = 0x2601, Nearest = 0x2600, ClampToEdge = 0x812F;
    private readonly Dictionary<Image, Slot> _slots = new(ReferenceEqualityComparer.Instance);
    private readonly List<AtlasPage> _pages = new();
    private readonly List<Image> _released = new();
    // Slots of forgotten images, kept for the next new image: images come and go during play.
    private readonly Stack<Slot> _spareSlots = new();
    private readonly int _pageSize;
    private byte[] _scratch = [];
    private int _frame;

    /// <summary>Images up to half <paramref name="pageSize"/> on each side share pages; a size of 0 packs nothing.</summary>
    public TextureCache(int pageSize = AtlasPage.DefaultSize)
    {
        _pageSize = pageSize;
    }

    /// <summary>
    /// The texture to draw <paramref name="image"/> from. Its region within that texture covers the
    /// image; <paramref name="ownTexture"/> asks for a texture of the image alone (coordinates that wrap).
    /// May flush the drawing batch, since pending quads must not see an upload meant for later ones.
    /// </summary>
    /// <param name="image"></param>
    /// <param name="ownTexture"></param>
    /// <param name="keep">Never forgotten however long it goes undrawn, as for <see cref="Preload"/>.</param>
    public TextureRegion RegionFor(Image image, bool ownTexture = false, bool keep = false)
    {
        if (!_slots.TryGetValue(image, out var slot))
        {
            slot = _spareSlots.TryPop(out var spare) ? spare : new Slot();
            _slots[image] = slot;
        }
        slot.LastUsedFrame = _frame;
        slot.Kept |= keep;
        var packed = !ownTexture && image.Width <= _pageSize / 2 && image.Height <= _pageSize / 2;
        if (packed && (slot.Page == null || slot.Generation != slot.Page.Generation) && !TryPack(image, slot))
        {
            packed = false;
        }
        if (packed)
        {
            var page = slot.Page!;
            page.LastUsedFrame = _frame;
            if (slot.PackedVersion != image.Version)
            {
                Rlgl.DrawRenderBatchActive();
                page.Upload(image, slot.X, slot.Y, ref _scratch);
                slot.PackedVersion = image.Version;
                slot.Opaque = IsOpaque(image);
            }
            var texel = 1f / page.Size;
            return new TextureRegion(page.Id, slot.X * texel, slot.Y * texel, image.Width * texel, image.Height * texel, slot.Opaque);
        }
        if (slot.OwnId == 0 || slot.OwnVersion != image.Version)
        {
            UploadOwn(image, slot);
        }
        slot.OwnLastUsedFrame = _frame;
        return new TextureRegion(slot.OwnId, 0f, 0f, 1f, 1f, slot.Opaque);
    }

    /// <summary>
    /// Uploads an image ahead of its first draw and keeps it however long it goes undrawn: the game's
    /// registered sprites are few and come back (a creature, a panel), and an upload costs a frame.
    /// </summary>
    public void Preload(Image image) => RegionFor(image, keep: true);

    /// <summary>Called once per frame after drawing.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % UnusedFramesBeforeRelease != 0)
        {
            return;
        }
        foreach (var (image, slot) in _slots)
        {
            if (slot.OwnId != 0 && !slot.Kept && _frame - slot.OwnLastUsedFrame > UnusedFramesBeforeRelease)
            {
                // Also when the image moved into a page after a frame that found them all full.
                Rlgl.UnloadTexture(slot.OwnId);
                slot.OwnId = 0;
            }
            if (_frame - slot.LastUsedFrame > UnusedFramesBeforeRelease && !slot.Kept)
            {
                _released.Add(image);
            }
        }
        foreach (var image in _released)
        {
            _slots.Remove(image, out var slot);
            _spareSlots.Push(slot!.Cleared());
        }
        _released.Clear();
    }

    public void Dispose()
    {
        foreach (var slot in _slots.Values)
        {
            if (slot.OwnId != 0)
            {
                Rlgl.UnloadTexture(slot.OwnId);
            }
        }
        _slots.Clear();
        foreach (var page in _pages)
        {
            page.Dispose();
        }
        _pages.Clear();
    }

    internal static void UseSmoothSampling(uint id)
    {
        // Sprites and glyphs are drawn scaled; smooth sampling keeps their soft edges.
        Rlgl.TextureParameters(id, MinFilter, Linear);
        Rlgl.TextureParameters(id, MagFilter, Linear);
    }

    /// <summary>For textures drawn one texel per pixel: each pixel takes its texel as it is.</summary>
    internal static void UseSharpSampling(uint id)
    {
        Rlgl.TextureParameters(id, MinFilter, Nearest);
        Rlgl.TextureParameters(id, MagFilter, Nearest);
        Rlgl.TextureParameters(id, WrapS, ClampToEdge);
        Rlgl.TextureParameters(id, WrapT, ClampToEdge);
    }

    private bool TryPack(Image image, Slot slot)
    {
        foreach (var page in _pages)
        {
            if (Place(page, image, slot))
            {
                return true;
            }
        }
        if (_pages.Count < MaxPages)
        {
            var fresh = new AtlasPage(_pageSize);
            _pages.Add(fresh);
            return Place(fresh, image, slot);
        }
        // Every page is full: empty the one that has gone longest undrawn, unless this frame drew from all.
        AtlasPage? oldest = null;
        foreach (var page in _pages)
        {
            if (page.LastUsedFrame < _frame && (oldest == null || page.LastUsedFrame < oldest.LastUsedFrame))
            {
                oldest = page;
            }
        }
        if (oldest == null)
        {
            return false;
        }
        oldest.Reset();
        return Place(oldest, image, slot);
    }

    private static bool Place(AtlasPage page, Image image, Slot slot)
    {
        if (!page.TryPlace(image.Width, image.Height, out var x, out var y))
        {
            return false;
        }
        slot.Page = page;
        slot.Generation = page.Generation;
        slot.X = x;
        slot.Y = y;
        slot.PackedVersion = image.Version - 1;
        return true;
    }

    private void UploadOwn(Image image, Slot slot)
    {
        Rlgl.DrawRenderBatchActive();
        fixed (byte* data = image.Rgba)
        {
            if (slot.OwnId != 0)
            {
                Rlgl.UpdateTexture(slot.OwnId, 0, 0, image.Width, image.Height, PixelFormat.UncompressedR8G8B8A8, data);
            }
            else
            {
                slot.OwnId = Rlgl.LoadTexture(data, image.Width, image.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                UseSmoothSampling(slot.OwnId);
            }
        }
        slot.OwnVersion = image.Version;
        slot.Opaque = IsOpaque(image);
    }

    private static bool IsOpaque(Image image)
    {
        var rgba = image.Rgba;
        for (var i = 3; i < rgba.Length; i += 4)
        {
            if (rgba[i] != 255)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>An image's place in an atlas page and/or its own texture.</summary>
    private sealed class Slot
    {
        public AtlasPage? Page;
        public int Generation, X, Y, PackedVersion;
        public uint OwnId;
        public int OwnVersion, OwnLastUsedFrame;
        public bool Opaque;
        public bool Kept;
        public int LastUsedFrame;

        public Slot Cleared()
        {
            Kept = false;
            Page = null;
            Generation = X = Y = PackedVersion = OwnVersion = OwnLastUsedFrame = LastUsedFrame = 0;
            OwnId = 0;
            Opaque = false;
            return this;
        }
    }
}
