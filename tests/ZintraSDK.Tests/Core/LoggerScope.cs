namespace ZintraSDK.Tests.Core;

/// <summary>
/// A fresh headless engine with the SDK logger's class-wide settings in a known state for one test,
/// restored afterwards; collects the lines written and the reports sent to the backend seam.
/// </summary>
internal sealed class LoggerScope : IDisposable, ILogReporter
{
    private readonly Engine.Hosts.HeadlessHost host;

    public LoggerScope(int level = (int)Logger.Priority.DEBUG, bool debugBuild = false, int screenWidth = Engine.Device.Screen.DefaultWidth, int screenHeight = Engine.Device.Screen.DefaultHeight)
    {
        host = new(new Engine.Hosts.HostOptions { LogToConsole = false, IsDebugBuild = debugBuild, ScreenWidth = screenWidth, ScreenHeight = screenHeight });
        Logger.Level = level;
        Logger.Reporter = this;
        Logger.ConfigSource = () => Config;
        Logger.UserStatusSource = () => User;
    }

    public Engine.Hosts.HeadlessHost Host => host;

    public IReadOnlyDictionary<string, object?>? Config { get; set; }

    public UserStatus? User { get; set; }

    public List<(string Message, Dictionary<string, object?>? Extra)> Reports { get; } = [];

    /// <summary>The SDK's lines in the engine log.</summary>
    public IReadOnlyList<string> Lines => Engine.Logging.Log.Lines.Where(line => line.StartsWith("ZSDK ", StringComparison.Ordinal)).ToList();

    /// <summary>Runs inside every report, as a reporter that logs on its own would.</summary>
    public Action? DuringReport { get; set; }

    public void sendLogMessage(string message, Dictionary<string, object?>? extra)
    {
        Reports.Add((message, extra));
        DuringReport?.Invoke();
    }

    public void Dispose()
    {
        Logger.Level = (int)Logger.Priority.FATAL;
        Logger.Reporter = null;
        Logger.ConfigSource = () => null;
        Logger.UserStatusSource = () => null;
        host.Dispose();
    }
}
