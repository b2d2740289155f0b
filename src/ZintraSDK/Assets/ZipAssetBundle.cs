using System.IO.Compression;
using System.Numerics;
using Engine.Graphics;
using Engine.Text;

namespace ZintraSDK;

/// <summary>
/// An asset bundle held in memory: a zip archive whose entries are the assets, each under its exact
/// path. A picture loads as its image with a sprite of the whole image as sub-asset (9-slice borders come
/// from the bundle's "sprites.json" when it has one), a font file as a font, anything else as its bytes.
/// The archive is downloaded, so entry sizes and counts are capped and nothing is written to disk.
/// </summary>
public sealed class ZipAssetBundle
{
    public const string SpriteInfoName = "sprites.json";
    public const long MaxEntryBytes = 16L * 1024 * 1024;
    public const long MaxTotalBytes = 64L * 1024 * 1024;
    public const int MaxEntries = 1024;

    /// <summary>Sprites of the theme are drawn in canvas pixels; one unit is 100 of them.</summary>
    public const float SpritePixelsPerUnit = 100f;

    private readonly Dictionary<string, byte[]> entries;
    private readonly Dictionary<string, Vector4> borders;

    private ZipAssetBundle(Dictionary<string, byte[]> entries)
    {
        this.entries = entries;
        borders = ReadBorders(entries);
    }

    public IReadOnlyCollection<string> Paths => entries.Keys;

    /// <summary>Opens a bundle from its bytes; throws <see cref="InvalidDataException"/> when they are no readable archive.</summary>
    public static ZipAssetBundle Open(byte[] data)
    {
        var entries = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        long total = 0;
        using var archive = new ZipArchive(new MemoryStream(data, writable: false), ZipArchiveMode.Read);
        if (archive.Entries.Count > MaxEntries)
        {
            throw new InvalidDataException("the bundle holds more than " + MaxEntries + " entries");
        }

        foreach (var entry in archive.Entries)
        {
            if (entry.FullName.EndsWith('/'))
            {
                continue;
            }

            if (!IsInsideRoot(entry.FullName))
            {
                throw new InvalidDataException("the entry " + entry.FullName + " lies outside the bundle's root");
            }

            if (entries.ContainsKey(entry.FullName))
            {
                throw new InvalidDataException("the entry " + entry.FullName + " is in the bundle twice");
            }

            var content = ReadCapped(entry, MaxEntryBytes);
            total += content.Length;
            if (total > MaxTotalBytes)
            {
                throw new InvalidDataException("the bundle unpacks to more than " + MaxTotalBytes + " bytes");
            }

            entries[entry.FullName] = content;
        }

        return new ZipAssetBundle(entries);
    }

    public bool Contains(string path) => entries.ContainsKey(path);

    /// <summary>A relative path of plain names: no "..", no root, no drive, no backslash.</summary>
    private static bool IsInsideRoot(string name) =>
        name.Length > 0 && name[0] != '/' && !name.Contains('\\') && !name.Contains(':')
        && name.Split('/').All(part => part is not ("" or "." or ".."));

    /// <summary>
    /// The asset at <paramref name="path"/> with its sub-assets: image then sprite for a picture, the font
    /// for a font file, else the bytes. Empty when the path is absent or its content cannot be read.
    /// </summary>
    public List<object> LoadAssetWithSubAssets(string path)
    {
        if (!entries.TryGetValue(path, out var content))
        {
            return [];
        }

        try
        {
            var extension = Path.GetExtension(path).ToLowerInvariant();
            switch (extension)
            {
                case ".png":
                    if (PictureDecoder.TryDecode(content, Path.GetFileNameWithoutExtension(path), PictureLimits.Current, out var reason) is not { } image)
                    {
                        Logger.warning("ZipAssetBundle: " + path + " cannot be read: " + reason);
                        return [];
                    }

                    return [image, Sprite.Create(image, SpritePixelsPerUnit, new Vector2(0.5f, 0.5f), borders.GetValueOrDefault(path))];
                case ".otf":
                case ".ttf":
                    if (Font.FromBytes(Path.GetFileNameWithoutExtension(path), content) is { } font)
                    {
                        return [font];
                    }

                    Logger.warning("ZipAssetBundle: " + path + " is not a readable font");
                    return [];
                default:
                    return [content];
            }
        }
        catch (Exception exception) when (exception is InvalidDataException or ArgumentOutOfRangeException)
        {
            Logger.warning("ZipAssetBundle: " + path + " cannot be read: " + exception.Message);
            return [];
        }
    }

    private static byte[] ReadCapped(ZipArchiveEntry entry, long limit)
    {
        // The stated length may lie; the read itself stops at the limit.
        if (entry.Length > limit)
        {
            throw new InvalidDataException("the entry " + entry.FullName + " is larger than " + limit + " bytes");
        }

        using var stream = entry.Open();
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > limit)
            {
                throw new InvalidDataException("the entry " + entry.FullName + " is larger than " + limit + " bytes");
            }

            buffer.Write(chunk, 0, read);
        }

        return buffer.ToArray();
    }

    /// <summary>Each picture's 9-slice insets from the "sprites.json" beside the pictures, when the bundle has one.</summary>
    private static Dictionary<string, Vector4> ReadBorders(Dictionary<string, byte[]> entries)
    {
        var borders = new Dictionary<string, Vector4>(StringComparer.Ordinal);
        foreach (var (path, content) in entries)
        {
            if (Path.GetFileName(path) != SpriteInfoName
                || ZintraJson.ParseObject(System.Text.Encoding.UTF8.GetString(content)) is not { } info)
            {
                continue;
            }

            foreach (var (picture, description) in info)
            {
                if ((description as Dictionary<string, object?>)?.GetValueOrDefault("border") is Dictionary<string, object?> border)
                {
                    borders[picture] = new Vector4(Inset(border, "left"), Inset(border, "bottom"), Inset(border, "right"), Inset(border, "top"));
                }
            }
        }

        return borders;
    }

    private static float Inset(Dictionary<string, object?> border, string side) => border.GetValueOrDefault(side) switch
    {
        long whole => whole,
        double real when double.IsFinite(real) => (float)real,
        _ => 0f,
    };
}
