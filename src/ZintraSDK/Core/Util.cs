/*
 * Reads the UTC clock once, so the returned seconds and the logged values describe the same
 * instant.
 */
namespace ZintraSDK;

public static class Util
{
    /// <summary>Whole seconds since 1970-01-01 00:00:00 UTC, truncated to 32 bits.</summary>
    public static int unixTimestampNow()
    {
        var now = DateTimeOffset.UtcNow;
        // unchecked makes seconds beyond 2147483647 wrap to negative values instead of throwing.
        var timestamp = unchecked((int)now.ToUnixTimeSeconds());
        if (Logger.isWritten(Logger.Priority.DEBUG))
        {
            Logger.debug("u1", now.UtcDateTime, now.ToOffset(TimeSpan.Zero), DateTime.UnixEpoch, now.ToUnixTimeSeconds());
            Logger.debug("timestamp", timestamp);
        }

        return timestamp;
    }
}
