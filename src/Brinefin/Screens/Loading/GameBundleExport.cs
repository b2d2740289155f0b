using System.IO.Compression;
using Brinefin.Content;
using Brinefin.Content.Audio;
using Engine.Audio;

namespace Brinefin.Screens.Loading;

/// <summary>
/// Writes the built-in art and sounds as the game's two content bundles, each under the path the lookup uses
/// + ".png" or ".wav": the backdrop in the scene bundle, everything else in the resources bundle. An artist
/// repaints a picture or replaces a sound, drops the bundles into the packaged folder, and the next start uses it.
/// </summary>
public static class GameBundleExport
{
    public const string BackdropFolder = "Sprites/Backdrop/";

    /// <summary>Writes both bundles into the folder and returns their paths.</summary>
    public static string[] Write(string folder)
    {
        Directory.CreateDirectory(folder);
        var art = SeaArt.Instance.Sprites;
        var resources = Path.Combine(folder, GameBundleNames.Resources);
        var scene = Path.Combine(folder, GameBundleNames.Scene);
        WriteBundle(resources, art.Where(a => !a.Path.StartsWith(BackdropFolder, StringComparison.Ordinal)), GameSounds.All);
        WriteBundle(scene, art.Where(a => a.Path.StartsWith(BackdropFolder, StringComparison.Ordinal)), []);
        return [resources, scene];
    }

    private static void WriteBundle(string path, IEnumerable<(string Path, Engine.Graphics.Sprite Sprite)> pictures, IEnumerable<(string Path, AudioClip Clip)> sounds)
    {
        using var file = File.Create(path);
        using var zip = new ZipArchive(file, ZipArchiveMode.Create);
        var written = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, sprite) in pictures)
        {
            if (written.Add(name))
            {
                Add(zip, name + GameBundleNames.PictureExtension, GameBundle.PictureOf(sprite));
            }
        }
        foreach (var (name, clip) in sounds)
        {
            Add(zip, name + GameBundleNames.SoundExtension, WaveFile.Write(clip));
        }
    }

    private static void Add(ZipArchive zip, string name, byte[] content)
    {
        using var entry = zip.CreateEntry(name, CompressionLevel.Optimal).Open();
        entry.Write(content);
    }
}
