using Engine.Assets;
using Engine.Graphics;
using Engine.Text;

namespace Engine.Desktop;

/// <summary>
/// Uploads the images of registered sprites and of a loaded scene's sprites and UI images (hidden
/// screens included) before anything draws them, a few each frame, so the frame that first shows a
/// creature or a screen does not upload its texture; glyph pages made in the background likewise. The
/// game registers its art at start-up and builds its screens when a scene loads, so most uploads fall
/// into loading frames. Only part of the shared pages is filled ahead, so drawing never has to empty one.
/// </summary>
internal sealed class AssetPreloader
{
    /// <summary>Texels uploaded at most per frame, so the loading screen keeps moving (1 MB of RGBA).</summary>
    public const int TexelBudgetPerFrame = 256 * 1024;

    /// <summary>Registered art larger than this is left to its first draw: it may not fit the shared pages.</summary>
    public const long MaxPreloadedTexels = 6L * 1024 * 1024;

    private readonly HashSet<Image> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly Queue<Image> _waiting = new();
    private int _registrationsSeen = -1;
    private int _sceneLoadsSeen = -1;
    private long _texelsPreloaded;

    public AssetPreloader() => AtlasShelf.WantFreshGlyphPages();

    /// <summary>Images uploaded ahead so far.</summary>
    public int Preloaded { get; private set; }

    private void Want(Image image)
    {
        if (_seen.Add(image))
        {
            _waiting.Enqueue(image);
        }
    }

    public void EndFrame(TextureCache textures)
    {
        if (Resources.Registrations != _registrationsSeen)
        {
            _registrationsSeen = Resources.Registrations;
            foreach (var asset in Resources.AllAssets)
            {
                if (asset is Sprite sprite)
                {
                    Want(sprite.Image);
                }
            }
        }
        while (AtlasShelf.FreshGlyphPages.TryDequeue(out var page))
        {
            Want(page);
        }
        if (SceneImages.Loads != _sceneLoadsSeen)
        {
            _sceneLoadsSeen = SceneImages.Loads;
            foreach (var image in SceneImages.OfLoadedScene)
            {
                Want(image);
            }
        }
        var budget = TexelBudgetPerFrame;
        while (_waiting.Count > 0 && budget > 0)
        {
            var image = _waiting.Dequeue();
            var texels = (long)image.Width * image.Height;
            if (_texelsPreloaded + texels > MaxPreloadedTexels)
            {
                continue;
            }
            textures.Preload(image);
            _texelsPreloaded += texels;
            budget -= (int)Math.Min(texels, int.MaxValue);
            Preloaded++;
        }
    }
}
