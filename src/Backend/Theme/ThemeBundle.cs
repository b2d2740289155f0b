/*
 * Renders the theme and packs it into a zip held in memory. Build writes each picture and notes
 * its size and insets in the same loop, then adds those notes as JSON and finally the font, if
 * there is one. The constructor is private, so an instance always holds a finished archive.
 */
using System.IO.Compression;
using System.Text.Json.Nodes;

namespace Backend.Theme;

/// <summary>
/// The popup theme as a zip archive whose entries sit at the asset paths the SDK looks up, plus
/// "sprites.json" with each picture's 9-slice insets.
/// </summary>
public sealed class ThemeBundle
{
    public const string Root = "Assets/ZintraSDK/Data/ZintraUI/";
    /// <summary>
    /// The entry name is fixed; the font bytes go in unchanged whatever their format.
    /// </summary>
    public const string FontPath = Root + "Fonts/font.otf";
    public const string SpriteInfoPath = Root + "sprites.json";

    private ThemeBundle(byte[] bytes, bool hasFont)
    {
        Bytes = bytes;
        HasFont = hasFont;
    }

    public byte[] Bytes { get; }
    public bool HasFont { get; }

    public static ThemeBundle Build(byte[]? font)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            var info = new JsonObject();
            foreach (var image in ThemeArtwork.DrawAll())
            {
                // The same path names the zip entry and the key in the JSON, so a reader can go
                // from one to the other.
                var path = Root + "Images/" + image.Name + ".png";
                Write(zip, path, image.Canvas.ToPng());
                info[path] = new JsonObject
                {
                    ["width"] = image.Canvas.Width,
                    ["height"] = image.Canvas.Height,
                    ["border"] = new JsonObject
                    {
                        ["left"] = image.Left,
                        ["bottom"] = image.Bottom,
                        ["right"] = image.Right,
                        ["top"] = image.Top,
                    },
                };
            }
            Write(zip, SpriteInfoPath, System.Text.Encoding.UTF8.GetBytes(info.ToJsonString()));
            if (font is not null)
            {
                Write(zip, FontPath, font);
            }
        }
        // Must stay after the using block: a zip's directory is written when the archive is
        // disposed, and leaveOpen keeps the buffer usable until then.
        return new ThemeBundle(buffer.ToArray(), font is not null);
    }

    private static void Write(ZipArchive zip, string path, byte[] content)
    {
        // In create mode an archive allows one open entry at a time, so the stream is closed
        // before the next call.
        using var stream = zip.CreateEntry(path, CompressionLevel.Optimal).Open();
        stream.Write(content);
    }
}
