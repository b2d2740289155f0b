namespace ZintraSDK;

public static class Platform
{
    /// <summary>Asks the platform to open the address in the system's browser or handler.</summary>
    public static void openUrl(string url) => Engine.Device.Application.OpenUrl(url);
}
