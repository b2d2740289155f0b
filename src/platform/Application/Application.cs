using System.Globalization;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>Facts about the running application and the device, and requests to the host.</summary>
public static class Application
{
    public const string DeviceIdFileName = "device_id";
    public const string EngineVersion = "brinefin-engine 1.0";

    private static string _dataPath = "";
    private static string? _deviceId;
    private static readonly List<string> OpenedUrlList = new();

    /// <summary>The persistent data folder (created at start).</summary>
    public static string DataPath => _dataPath;

    public static string Version { get; private set; } = "1.0.0";

    public static bool IsDebugBuild { get; private set; }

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
    public static string DeviceUniqueIdentifier => _deviceId ??= LoadOrCreateDeviceId();

    /// <summary>Frames per second the host aims for; 0 or less means as fast as it can.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    public static bool InternetReachable { get; set; } = true;

    public static bool IsFocused { get; internal set; } = true;

    public static bool IsPaused { get; internal set; }

    public static bool QuitRequested { get; private set; }

    /// <summary>Every URL the game asked to open, in order.</summary>
    public static IReadOnlyList<string> OpenedUrls => OpenedUrlList;

    /// <summary>Set by a host that may really open URLs; headless leaves it empty.</summary>
    public static Action<string>? UrlOpener { get; set; }

    /// <summary>Set by a host that can capture its screen; called with the target file path.</summary>
    public static Action<string>? ScreenshotHandler { get; set; }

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
        QuitRequested = true;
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
        _dataPath = path;
        Version = version;
        IsDebugBuild = debug;
        _deviceId = null;
        OpenedUrlList.Clear();
        TargetFrameRate = 60;
        InternetReachable = true;
        IsFocused = true;
        IsPaused = false;
        QuitRequested = false;
        UrlOpener = null;
        ScreenshotHandler = null;
    }

    private static string LoadOrCreateDeviceId()
    {
        var path = Path.Combine(_dataPath, DeviceIdFileName);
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
}
