namespace ZintraSDK;

/// <summary>The download address of a file uploaded to the SDK backend.</summary>
internal static class AssetAddress
{
    /// <summary>
    /// Base + "/assets/" + the file name, or null without a name. The name comes from backend rows:
    /// each segment is escaped and "." or ".." segments are refused, so a name cannot point the
    /// address at another place of the server or add a query.
    /// </summary>
    public static string? Of(string? baseAddress, string? fileName)
    {
        if (string.IsNullOrEmpty(fileName))
        {
            return null;
        }

        var segments = fileName.Split('/');
        for (var i = 0; i < segments.Length; i++)
        {
            if (segments[i] is "" or "." or "..")
            {
                Logger.warning("Database.getImage: refusing the file name " + fileName);
                return null;
            }

            segments[i] = Uri.EscapeDataString(segments[i]);
        }

        return baseAddress + "/assets/" + string.Join('/', segments);
    }
}
