using System.Globalization;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Files;
using Engine.Logging;

namespace Engine.Device;

/// <summary>Facts about the running application and the device, and requests to the host.</summary>
public static class Application
{
    private static State S => EngineRuntime.Active.ApplicationState;

    public const string DeviceIdFileName = "device_id";
    public const string EngineVersion = "brinefin-engine 1.0";

    private static List<string> OpenedUrlList => S.OpenedUrlList;

    /// <summary>The persistent data folder (created at start).</summary>
    public static string DataPath => S.DataPath;

    public static string Version => S.Version;

    public static bool IsDebugBuild => S.IsDebugBuild;

    public static string DeviceModel => "Desktop " + RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant();

    public static string OperatingSystem => RuntimeInformation.OSDescription;

    public static string Platform =>
        System.OperatingSystem.IsLinux() ? "Linux"
        : System.OperatingSystem.IsWindows() ? "Windows"
        : System.OperatingSystem.IsMacOS() ? "macOS"
        : "Unknown";

    /// <summary>Two-letter code of the user's language, such as "en".</summary>
    public static string SystemLanguage => CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;

    /// <summary>32 lower-case hex digits, generated once and kept in the data folder.</summary>
    public static string DeviceUniqueIdentifier => S.DeviceId ??= LoadOrCreateDeviceId();

    /// <summary>Frames per second the host aims for; 0 or less means as fast as it can.</summary>
    public static int TargetFrameRate
    {
        get => S.TargetFrameRate;
        set => S.TargetFrameRate = value;
    }

    public static bool InternetReachable
    {
        get => S.InternetReachable;
        set => S.InternetReachable = value;
    }

    public static bool IsFocused => S.IsFocused;

    public static bool IsPaused => S.IsPaused;

    public static bool QuitRequested => S.QuitRequested;

    /// <summary>Every URL the game asked to open, in order.</summary>
    public static IReadOnlyList<string> OpenedUrls => OpenedUrlList;

    /// <summary>Set by a host that may really open URLs; headless leaves it empty.</summary>
    public static Action<string>? UrlOpener
    {
        get => S.UrlOpener;
        set => S.UrlOpener = value;
    }

    /// <summary>Set by a host that can capture its screen; called with the target file path.</summary>
    public static Action<string>? ScreenshotHandler
    {
        get => S.ScreenshotHandler;
        set => S.ScreenshotHandler = value;
    }

    public static void OpenUrl(string url)
    {
        OpenedUrlList.Add(url);
        Log.Info("Open URL: " + url);
        try
        {
            UrlOpener?.Invoke(url);
        }
        catch (Exception e)
        {
            Log.Warning("Opening the URL failed: " + e.Message);
        }
    }

    public static void Quit()
    {
        S.QuitRequested = true;
        Log.Info("Quit requested");
    }

    /// <summary>Desktop machines do not vibrate.</summary>
    public static void Vibrate()
    {
    }

    public static void CaptureScreenshot(string path)
    {
        if (ScreenshotHandler == null)
        {
            Log.Warning("Screen capture is not available on this host: " + path);
            return;
        }
        ScreenshotHandler(path);
    }

    internal static void Configure(string path, string version, bool debug)
    {
        Directory.CreateDirectory(path);
        S.DataPath = path;
        S.Version = version;
        S.IsDebugBuild = debug;
    }

    private static string LoadOrCreateDeviceId()
    {
        var path = Path.Combine(S.DataPath, DeviceIdFileName);
        try
        {
            if (File.Exists(path))
            {
                var stored = File.ReadAllText(path).Trim();
                if (IsDeviceId(stored))
                {
                    return stored;
                }
                Log.Warning("The stored device identifier is damaged; a new one is made");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Cannot read the device identifier: " + e.Message);
        }
        var id = Guid.NewGuid().ToString("N");
        try
        {
            AtomicFile.Write(path, System.Text.Encoding.ASCII.GetBytes(id));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Cannot store the device identifier: " + e.Message);
        }
        return id;
    }

    private static bool IsDeviceId(string text)
    {
        if (text.Length != 32)
        {
            return false;
        }
        foreach (var c in text)
        {
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>One runtime's share of this state.</summary>
    internal sealed class State
    {
        internal string DataPath = "";
        internal string? DeviceId;
        internal string Version = "1.0.0";
        internal bool IsDebugBuild;
        internal bool IsFocused = true;
        internal bool IsPaused;
        internal bool QuitRequested;
        internal int TargetFrameRate = 60;
        internal bool InternetReachable = true;
        internal Action<string>? UrlOpener;
        internal Action<string>? ScreenshotHandler;
        internal readonly List<string> OpenedUrlList = new();
    }
}
