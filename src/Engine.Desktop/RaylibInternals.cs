using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Addresses of functions linked into the loaded raylib library without being exported (its built-in
/// window layer), found in the library's symbol table and placed by the one function it does export.
/// </summary>
internal static class RaylibInternals
{
    private const string Library = "libraylib.so";
    private const string Anchor = "InitWindow";

    /// <summary>The named functions' addresses, or the reason they cannot be had.</summary>
    public static string? TryFind(string[] names, out Dictionary<string, nint> addresses)
    {
        addresses = [];
        if (!OperatingSystem.IsLinux())
        {
            return "only on Linux";
        }
        var path = LoadedPath();
        if (path == null || !NativeLibrary.TryLoad(path, out var raylib) || !NativeLibrary.TryGetExport(raylib, Anchor, out var anchor))
        {
            return "raylib's library was not found among the loaded ones";
        }
        var offsets = ElfSymbols.Functions(path, [Anchor, .. names]);
        if (offsets.Count != names.Length + 1)
        {
            return "the window layer's functions are not in raylib's symbol table";
        }
        var load = (nuint)anchor - (nuint)offsets[Anchor];
        foreach (var name in names)
        {
            addresses[name] = (nint)(load + (nuint)offsets[name]);
        }
        return null;
    }

    private static string? LoadedPath()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var at = line.IndexOf('/');
            if (at > 0 && line.EndsWith("/" + Library, StringComparison.Ordinal))
            {
                return line[at..];
            }
        }
        return null;
    }
}
