/*
 * Delivers the bytes of the first font that the rasteriser accepts, or null when there is none. A
 * configured path is the only one tried; without it, Find walks through Candidates and tests each
 * path with Load. Candidates is a lazy iterator, so the font folder is scanned only if fontconfig
 * offers nothing or its choice does not load.
 */
using System.Diagnostics;
using StbTrueTypeSharp;

namespace Backend.Theme;

/// <summary>Finds a TrueType font on the system: fontconfig's choice first, then the usual font folders.</summary>
public static class FontLocator
{
    private static readonly string[] Preferred = ["DejaVuSans.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf"];

    public static byte[]? Find(string? configured)
    {
        if (configured is not null)
        {
            // A font that was asked for by path must work: failing here shows the mistake instead
            // of quietly using another font.
            return Load(configured) ?? throw new InvalidDataException("Font " + configured + " is not a usable TrueType font");
        }
        foreach (var path in Candidates())
        {
            if (Load(path) is { } bytes)
            {
                return bytes;
            }
        }
        return null;
    }

    private static IEnumerable<string> Candidates()
    {
        if (FromFontconfig() is { } chosen)
        {
            yield return chosen;
        }
        const string root = "/usr/share/fonts";
        if (!Directory.Exists(root))
        {
            yield break;
        }
        // The order in which a file system lists files is not fixed; sorting makes the same set of
        // fonts lead to the same choice.
        var all = Directory.EnumerateFiles(root, "*.ttf", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList();
        foreach (var name in Preferred)
        {
            foreach (var path in all.Where(p => Path.GetFileName(p) == name))
            {
                yield return path;
            }
        }
        // The preferred files come up again here, but only after Load has already turned them
        // down, so the repeat does not change the result.
        foreach (var path in all)
        {
            yield return path;
        }
    }

    private static string? FromFontconfig()
    {
        try
        {
            var info = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, UseShellExecute = false };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add("sans-serif:fontformat=TrueType");
            using var process = Process.Start(info);
            if (process is null)
            {
                return null;
            }
            // Output is read before waiting for the exit, since a child blocked on a full pipe
            // would never finish.
            var output = process.StandardOutput.ReadToEnd().Trim();
            // fc-match answers with the closest font it has, which need not be TrueType, so the
            // extension is checked too.
            return process.WaitForExit(5000) && process.ExitCode == 0 && output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase)
                ? output
                : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when fc-match is not installed; the folder search then
            // takes over.
            return null;
        }
    }

    /// <summary>The file's bytes when the rasteriser can open it as a font.</summary>
    private static byte[]? Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        // Used only for the test and then dropped, because its pointer into the bytes holds only
        // while they are pinned.
        var font = new StbTrueType.stbtt_fontinfo();
        unsafe
        {
            fixed (byte* data = bytes)
            {
                return StbTrueType.stbtt_InitFont(font, data, 0) != 0 ? bytes : null;
            }
        }
    }
}
