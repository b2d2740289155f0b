namespace ZintraSDK;

/// <summary>The file commands of the test server, confined to the app's data folder; a refused path answers like a missing file.</summary>
internal static class DataFolderCommands
{
    public static string? Screenshot(string name)
    {
        Logger.debug("AutoTest.screenshot " + name);
        if (Confined("screenshot", name) is not { } full)
        {
            return null;
        }

        if (File.Exists(full))
        {
            File.Delete(full);
        }

        Engine.Device.Application.CaptureScreenshot(full);
        return ZintraContext.persistentDataPath + "/" + name;
    }

    public static List<object?> List(string path)
    {
        if (Confined("ls", path) is not { } full || !Directory.Exists(full))
        {
            return [];
        }

        return [.. Directory.GetFiles(full, "*").Select(Path.GetFileName)];
    }

    /// <summary>The file's bytes in Base64, or null when it is missing or refused.</summary>
    public static string? Read(string path)
    {
        if (Confined("getFile", path) is not { } full || !File.Exists(full))
        {
            return null;
        }

        Logger.debug("AutoTest.waitForScreenshot: file exists " + full);
        return Convert.ToBase64String(File.ReadAllBytes(full));
    }

    /// <summary>Only reports whether the file exists; the file is left in place.</summary>
    public static void Remove(string path)
    {
        if (Confined("rm", path) is { } full && File.Exists(full))
        {
            Logger.debug("ATCI.rm: file exists " + full);
        }
    }

    private static string? Confined(string command, string path)
    {
        var (full, refusal) = DataFolderPath.Resolve(ZintraContext.persistentDataPath, path);
        if (refusal is not null)
        {
            Logger.info("ATCI." + command + ": refused " + refusal + ": " + path);
        }

        return full;
    }
}
