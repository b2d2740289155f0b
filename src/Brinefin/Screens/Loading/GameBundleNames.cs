using System.Globalization;

namespace Brinefin.Screens.Loading;

/// <summary>The game's two content bundles by file name, resources first, as the copy chain takes them.</summary>
public static class GameBundleNames
{
    public const string Prefix = "brinefin_ios_";
    public const string PictureExtension = ".png";
    public const string SoundExtension = ".wav";
    public const string TemplateExtension = ".json";

    public static string Scene => string.Format(CultureInfo.InvariantCulture, "{0}scene.vexo3d", Prefix);

    public static string Resources => string.Format(CultureInfo.InvariantCulture, "{0}resources.vexo3d", Prefix);

    public static string[] All => [Resources, Scene];
}
