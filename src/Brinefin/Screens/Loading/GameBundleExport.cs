using System.IO.Compression;
using Brinefin.Content;

namespace Brinefin.Screens.Loading;

/// <summary>
/// Writes the built-in art as the game's two content bundles, each picture under the path the lookup uses
/// + ".png": the backdrop in the scene bundle, everything else in the resources bundle. An artist repaints
/// a picture, drops the bundles into the packaged folder, and the next start draws the new picture.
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
        WriteBundle(resources, art.Where(a => !a.Path.StartsWith(BackdropFolder, StringComparison.Ordinal)));
        WriteBundle(scene, art.Where(a => a.Path.StartsWith(BackdropFolder, StringComparison.Ordinal)));
        return [resources, scene];
    }

    private static void WriteBundle(string path, IEnumerable<(string Path, Engine.Graphics.Sprite Sprite)> pictures)
    {
        using var file = File.Create(path);
        using var zip = new ZipArchive(file, ZipArchiveMode.Create);
        var written = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, sprite) in pictures)
        {
            if (!written.Add(name))
            {
                continue;
            }
            using var entry = zip.CreateEntry(name + GameBundleNames.PictureExtension, CompressionLevel.Optimal).Open();
            entry.Write(GameBundle.PictureOf(sprite));
        }
    }
}
