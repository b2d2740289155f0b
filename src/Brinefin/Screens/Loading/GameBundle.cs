using Engine.Audio;
using Engine.Graphics;
using Engine.Logging;
using Engine.SceneObjects;
using ZintraSDK;

namespace Brinefin.Screens.Loading;

/// <summary>
/// One opened content bundle of the game: the SDK's bundle format, holding pictures, sounds and template
/// changes under the resource paths they replace (path + ".png", ".wav", ".json"). A repainted picture keeps the built-in sprite's
/// world size, pivot and 9-slice, so colliders and layout stay as they are whatever its pixel size.
/// </summary>
public sealed class GameBundle
{
    private readonly ZipAssetBundle _bundle;
    private readonly Dictionary<string, Sprite?> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip?> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TemplateOverrides?> _templates = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedTemplates = new(StringComparer.Ordinal);

    private GameBundle(ZipAssetBundle bundle) => _bundle = bundle;

    public IReadOnlyCollection<string> Paths => _bundle.Paths;

    /// <summary>Opens bundle bytes; throws <see cref="InvalidDataException"/> with the reason when they are no usable bundle.</summary>
    public static GameBundle Open(byte[] data) => new(ZipAssetBundle.Open(data));

    public bool HasPicture(string path) => _bundle.Contains(path + GameBundleNames.PictureExtension);

    /// <summary>The bundle's picture for the path drawn in the built-in sprite's place, or null when it has none that reads.</summary>
    public Sprite? Repaint(string path, Sprite builtIn)
    {
        if (_sprites.TryGetValue(path, out var known))
        {
            return known;
        }
        Sprite? sprite = null;
        if (HasPicture(path) && _bundle.LoadAssetWithSubAssets(path + GameBundleNames.PictureExtension).OfType<Image>().FirstOrDefault() is { } image)
        {
            var scale = image.Width / (float)builtIn.Rect.Width;
            var border = builtIn.Border * scale;
            sprite = Sprite.Create(image, builtIn.PixelsPerUnit * scale, builtIn.Pivot, border);
            sprite.Name = builtIn.Name;
        }
        _sprites[path] = sprite;
        return sprite;
    }

    /// <summary>The bundle's sound for the path, or null when it has none; one that does not read is reported once and left out.</summary>
    public AudioClip? Sound(string path)
    {
        if (_sounds.TryGetValue(path, out var known))
        {
            return known;
        }
        AudioClip? clip = null;
        var entry = path + GameBundleNames.SoundExtension;
        if (_bundle.Contains(entry) && _bundle.LoadAssetWithSubAssets(entry).OfType<byte[]>().FirstOrDefault() is { } file)
        {
            try
            {
                clip = WaveFile.Read(Path.GetFileName(path), file);
            }
            catch (InvalidDataException e)
            {
                Log.Warning("Bundle sound " + entry + " cannot be played (" + e.Message + "); the built-in one plays");
            }
        }
        _sounds[path] = clip;
        return clip;
    }

    /// <summary>
    /// Applies the bundle's changes of the template at the path to a copy made from it; false when the bundle
    /// has none that reads. Objects the changes name but the template lacks are reported once per template.
    /// </summary>
    public bool ChangeTemplate(string path, GameObject made)
    {
        if (Template(path) is not { } overrides)
        {
            return false;
        }
        var missing = overrides.Apply(made);
        if (missing.Count > 0 && _reportedTemplates.Add(path))
        {
            Log.Warning("Bundle template " + path + " names objects it does not have: " + string.Join(", ", missing));
        }
        return true;
    }

    private TemplateOverrides? Template(string path)
    {
        if (_templates.TryGetValue(path, out var known))
        {
            return known;
        }
        TemplateOverrides? overrides = null;
        var entry = path + GameBundleNames.TemplateExtension;
        if (_bundle.Contains(entry) && _bundle.LoadAssetWithSubAssets(entry).OfType<byte[]>().FirstOrDefault() is { } file)
        {
            try
            {
                overrides = TemplateOverrides.Parse(file);
            }
            catch (InvalidDataException e)
            {
                Log.Warning("Bundle template " + entry + " cannot be used (" + e.Message + "); the built-in one is made");
            }
        }
        _templates[path] = overrides;
        return overrides;
    }

    /// <summary>The picture of a sprite as a bundle holds it: the sprite's rectangle of its image, as PNG.</summary>
    public static byte[] PictureOf(Sprite sprite)
    {
        var rect = sprite.Rect;
        var source = sprite.Image;
        var rgba = new byte[rect.Width * rect.Height * 4];
        // Image rows run top first; the rectangle's origin is at the bottom-left.
        var top = source.Height - rect.Y - rect.Height;
        for (var row = 0; row < rect.Height; row++)
        {
            Buffer.BlockCopy(source.Rgba, ((top + row) * source.Width + rect.X) * 4, rgba, row * rect.Width * 4, rect.Width * 4);
        }
        using var stream = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(rgba, rect.Width, rect.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }
}
