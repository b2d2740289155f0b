namespace ZintraSDK;

/// <summary>
/// Resolves a test server's relative path inside the app's data folder. "..", absolute paths, device names
/// and links that lead outside are refused: the test server reads and lists the data folder and nothing else.
/// </summary>
public static class DataFolderPath
{
    private static readonly HashSet<string> DeviceNames = new(StringComparer.OrdinalIgnoreCase)
    {
        "CON", "PRN", "AUX", "NUL", "CONIN$", "CONOUT$",
        "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
    };

    /// <summary>The full path, or null with the reason when the path would leave the folder.</summary>
    public static (string? FullPath, string? Refusal) Resolve(string root, string? relative)
    {
        if (relative is null)
        {
            return (null, "no path");
        }

        if (relative.Contains('\0') || Path.IsPathRooted(relative) || relative.StartsWith('~'))
        {
            return (null, "not a relative path");
        }

        var segments = relative.Split('/', '\\');
        if (segments.Any(segment => segment == ".."))
        {
            return (null, "a path with \"..\"");
        }

        if (segments.Any(segment => DeviceNames.Contains(Path.GetFileNameWithoutExtension(segment.TrimEnd('.', ' ')))))
        {
            return (null, "a device name");
        }

        var fullRoot = Path.GetFullPath(root);
        var full = Path.GetFullPath(Path.Combine(fullRoot, relative));
        if (!Within(full, fullRoot) || !LinksStayInside(fullRoot, full))
        {
            return (null, "a path that leads outside the data folder");
        }

        return (full, null);
    }

    private static bool LinksStayInside(string root, string full) => Within(RealPath(full, 0), RealPath(root, 0));

    // The path with every link along it followed, as the file system would; a link cycle ends at its 40th hop.
    private static string RealPath(string path, int hops)
    {
        var full = Path.GetFullPath(path);
        var current = Path.GetPathRoot(full)!;
        foreach (var segment in full[current.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, segment);
            var link = new FileInfo(next).LinkTarget;
            current = link is not null && hops < 40 ? RealPath(Path.Combine(current, link), hops + 1) : next;
        }

        return current;
    }

    private static bool Within(string path, string root) =>
        path == root || path.StartsWith(root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
}
