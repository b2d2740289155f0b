using System.Text;

namespace ZintraSDK;

/// <summary>The datagram by which the app makes itself known to a test server: JSON in UTF-16 LE without a byte-order mark.</summary>
public static class DiscoveryAnnouncement
{
    public static Dictionary<string, object?> Of(IReadOnlyDictionary<string, object?> sysInfo) => new()
    {
        ["kind"] = "appStarted",
        ["deviceId"] = ZintraContext.deviceUniqueIdentifier,
        ["port"] = AutoTestSettings.AnnouncedPort,
        ["sdkVersion"] = ZintraVersion.version,
        ["deviceType"] = sysInfo.GetValueOrDefault("deviceType"),
        ["deviceName"] = sysInfo.GetValueOrDefault("deviceName"),
        ["deviceOs"] = sysInfo.GetValueOrDefault("operatingSystem"),
        ["gameId"] = ZintraContext.ZintraAppId,
    };

    public static byte[] Encode(Dictionary<string, object?> announcement) => Encoding.Unicode.GetBytes(ZintraJson.Serialize(announcement));
}
