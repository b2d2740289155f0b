using System.Runtime.InteropServices;

namespace ZintraSDK;

/// <summary>Descriptions of the device, its time zone and screen orientation for events and reports.</summary>
public static class Device
{
    private const long BytesPerMegabyte = 1024 * 1024;

    /// <summary>The device's properties, in a fixed order; values the desktop cannot tell are zero or false.</summary>
    public static Dictionary<string, object?> getSystemInfoDict()
    {
        var id = Engine.Device.Application.DeviceUniqueIdentifier;
        return new Dictionary<string, object?>
        {
            ["deviceModel"] = Engine.Device.Application.DeviceModel,
            ["deviceName"] = Environment.MachineName,
            ["deviceType"] = "Desktop",
            ["deviceUniqueIdentifier"] = id,
            ["graphicsDeviceID"] = 0,
            ["graphicsDeviceName"] = "",
            ["deviceId"] = id,
            ["graphicsDeviceVendor"] = "",
            ["graphicsDeviceVendorID"] = 0,
            ["graphicsDeviceVersion"] = "",
            ["graphicsMemorySize"] = 0,
            ["graphicsShaderLevel"] = 0,
            ["maxTextureSize"] = 0,
            ["npotSupport"] = "Full",
            ["operatingSystem"] = Engine.Device.Application.OperatingSystem,
            ["processorCount"] = Environment.ProcessorCount,
            ["processorType"] = RuntimeInformation.ProcessArchitecture.ToString(),
            ["supportedRenderTargetCount"] = 1,
            ["supports3DTextures"] = false,
            ["supportsAccelerometer"] = false,
            ["supportsComputeShaders"] = false,
            ["supportsGyroscope"] = false,
            ["supportsImageEffects"] = false,
            ["supportsInstancing"] = false,
            ["supportsLocationService"] = false,
            ["supportsRenderToCubemap"] = false,
            ["supportsShadows"] = false,
            ["supportsSparseTextures"] = false,
            ["supportsVibration"] = false,
            ["systemMemorySize"] = (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / BytesPerMegabyte),
        };
    }

    public static string getSystemInfoJson() => ZintraJson.Serialize(getSystemInfoDict());

    /// <summary>{"current": zone name, "offset": minutes from UTC as a real}, or {"current": "unknown", "offset": 0}.</summary>
    public static Dictionary<string, object?> getTzDict() => new()
    {
        ["current"] = TimeZoneName(),
        ["offset"] = getTzOffset(),
    };

    /// <summary>The local zone's offset from UTC now, in minutes; 0 where the zone cannot be read. Stamped on every event.</summary>
    public static object getTzOffset()
    {
        try
        {
            return TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow).TotalMinutes;
        }
        catch (Exception e) when (IsZoneFailure(e))
        {
            return 0;
        }
    }

    private static string TimeZoneName()
    {
        try
        {
            return TimeZoneInfo.Local.StandardName;
        }
        catch (Exception e) when (IsZoneFailure(e))
        {
            return "unknown";
        }
    }

    private static bool IsZoneFailure(Exception e) =>
        e is TimeZoneNotFoundException or InvalidTimeZoneException or System.Security.SecurityException;

    public static string getTzJson() => ZintraJson.Serialize(getTzDict());

    /// <summary>The screen's orientation as a number: 1 portrait, 3 landscape (the desktop knows no upside-down or right).</summary>
    public static int getScreenOrientation() => Engine.Device.Screen.Orientation == Engine.Device.ScreenOrientation.Portrait ? 1 : 3;

    public static string getScreenOrientationString() => getScreenOrientationString(getScreenOrientation());

    /// <summary>The orientation name for an orientation number: both portraits, both landscapes, else "unknown".</summary>
    public static string getScreenOrientationString(int orientation) => orientation switch
    {
        1 or 2 => "portrait",
        3 or 4 => "landscape",
        _ => "unknown",
    };
}
