using System.IO.Compression;
using Brinefin.Catalogue;
using Brinefin.Content;
using Brinefin.Content.Audio;
using Brinefin.Play;
using Engine.Assets;
using Engine.Audio;
using Engine.SceneObjects;

namespace Brinefin.Screens.Loading;

/// <summary>
/// Writes the built-in art, sounds and templates (the fish and obstacles, as their trees' positions, rotations,
/// scales and active flags) as the game's two content bundles, each under the path the lookup uses + ".png",
/// ".wav" or ".json": the backdrop in the scene bundle, everything else in the resources bundle. An artist
/// repaints a picture, replaces a sound or moves a part, drops the bundles into the packaged folder, and the
/// next start uses it.
/// </summary>
public static class GameBundleExport
{
    public const string BackdropFolder = "Sprites/Backdrop/";
    public const string TemplateFolder = PG_PlayerController.TemplateFolder;

    /// <summary>Writes both bundles into the folder and returns their paths.</summary>
    public static string[] Write(string folder)
    {
        Directory.CreateDirectory(folder);
        var art = SeaArt.Instance.Sprites;
        var resources = Path.Combine(folder, GameBundleNames.Resources);
        var scene = Path.Combine(folder, GameBundleNames.Scene);
        WriteBundle(resources, art.Where(a => !a.Path.StartsWith(BackdropFolder, StringComparison.Ordinal)), GameSounds.All, Templates());
        WriteBundle(scene, art.Where(a => a.Path.StartsWith(BackdropFolder, StringComparison.Ordinal)), [], []);
        return [resources, scene];
    }

    /// <summary>The game's templates by path, registered first when nothing has yet (an export before any start).</summary>
    private static List<(string Path, GameObject Template)> Templates()
    {
        if (!Resources.HasTemplate(TemplateFolder + PG_Catalogue.CharacterOrGoldFish(null).TemplateName))
        {
            SeaContent.Register();
        }
        var paths = new List<string>();
        Resources.FindPaths(TemplateFolder, paths);
        return paths.Where(Resources.HasTemplate).Select(p => (p, Resources.Load<GameObject>(p)!)).ToList();
    }

    private static void WriteBundle(string path, IEnumerable<(string Path, Engine.Graphics.Sprite Sprite)> pictures,
        IEnumerable<(string Path, AudioClip Clip)> sounds, IEnumerable<(string Path, GameObject Template)> templates)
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
        foreach (var (name, template) in templates)
        {
            Add(zip, name + GameBundleNames.TemplateExtension, TemplateOverrides.Describe(template));
        }
    }

    private static void Add(ZipArchive zip, string name, byte[] content)
    {
        using var entry = zip.CreateEntry(name, CompressionLevel.Optimal).Open();
        entry.Write(content);
    }
}
